namespace Beatstair.Studio.Synth.Dsp;

/// <summary>
/// Waveforms of a phase in [0, 1). Saw and pulse are band-limited with polyBLEP so that high notes do
/// not fold back into audible aliasing; triangle and sine have weak enough overtones to go without.
/// </summary>
public static class Oscillator
{
    public static float Sine(double phase) => MathF.Sin((float)(phase * 2.0 * Math.PI));

    public static float Triangle(double phase)
    {
        float t = (float)phase;
        return 4f * MathF.Abs(t - 0.5f) - 1f;
    }

    public static float Saw(double phase, double increment)
    {
        float t = (float)phase;
        return 2f * t - 1f - PolyBlep(t, (float)increment);
    }

    /// <summary>Pulse of the given duty (0.5 is a square).</summary>
    public static float Pulse(double phase, double increment, float duty)
    {
        float t = (float)phase;
        float dt = (float)increment;
        float value = t < duty ? 1f : -1f;
        float shifted = t + 1f - duty;
        if (shifted >= 1f)
        {
            shifted -= 1f;
        }

        return value + PolyBlep(t, dt) - PolyBlep(shifted, dt);
    }

    /// <summary>Correction around a step of the naive waveform at phase 0.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }

        return 0f;
    }

    /// <summary>Advances a phase accumulator, wrapping into [0, 1).</summary>
    public static double Advance(double phase, double increment)
    {
        phase += increment;
        return phase >= 1.0 ? phase - Math.Floor(phase) : phase;
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);
}
