/*
 * Converts between decibels and linear amplitude, with measured gains floored at −240 dB.
 */
namespace Beatstair.Studio.Synth.Dsp;

public static class Decibels
{
    public static float ToGain(float decibels) => MathF.Pow(10f, decibels / 20f);

    public static double FromGain(double gain) => 20.0 * Math.Log10(Math.Max(gain, 1e-12));
}
