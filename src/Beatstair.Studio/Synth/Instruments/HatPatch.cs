/*
 * Blends seeded noise with averaged square waves, high-passes the blend and applies a short
 * envelope before adding it equally to both channels. Metallic sets the balance: 0 skips the
 * oscillators and 1 leaves only them. Note length plays no part in the envelope, which depends on
 * Attack, Decay and the TailSeconds derived from Decay.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Instruments;

/// <summary>
/// Hi-hats and cymbals: high-passed noise mixed with a cluster of inharmonic square partials for the
/// metallic ring. Held noise samples give the coarse noise channel of old sound chips.
/// </summary>
public sealed record HatPatch : IInstrument
{
    private static readonly float[] Partials = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];

    public float Decay { get; init; } = 0.045f;
    public float Cutoff { get; init; } = 7500f;
    public float Metallic { get; init; } = 0.35f;
    public int HoldSamples { get; init; } = 1;
    public float Attack { get; init; } = 0.0004f;
    public float Gain { get; init; } = 1f;

    public float TailSeconds => Decay * 5f;

    public void Render(in NoteEvent note, Span<float> left, Span<float> right, float sampleRate)
    {
        int length = Math.Min(left.Length, right.Length);
        var noise = new SeededRandom(InstrumentExtensions.NoteSeed(note));
        var highPass = new StateVariableFilter();
        highPass.SetCutoff(Cutoff, 0.15f, sampleRate);
        Span<double> phases = stackalloc double[Partials.Length];
        float held = 0f;
        for (int i = 0; i < length; i++)
        {
            float time = i / sampleRate;
            float metal = 0f;
            if (Metallic > 0f)
            {
                for (int p = 0; p < Partials.Length; p++)
                {
                    // The table is played four times higher, so the first partial sounds at 821.2
                    // Hz.
                    double increment = Partials[p] * 4.0 / sampleRate;
                    metal += Oscillator.Pulse(phases[p], increment, 0.5f);
                    phases[p] = Oscillator.Advance(phases[p], increment);
                }

                metal *= 1f / Partials.Length;
            }

            // Must be at least 1. A value of 1 draws fresh noise for each sample, while 4 repeats
            // each draw four times and coarsens the sound.
            if (i % HoldSamples == 0)
            {
                held = noise.NextBipolar();
            }

            highPass.Process(held * (1f - Metallic) + metal * Metallic);
            // By five decay times the level is still about 0.7 %, so the last sixth is faded to
            // reach zero.
            float remaining = MathF.Min(1f, (1f - time / TailSeconds) * 6f);
            // Attack and Decay both divide the time, so they must be above zero.
            float envelope = MathF.Min(1f, time / Attack) * MathF.Exp(-time / Decay) * MathF.Max(0f, remaining);
            float sample = highPass.High * envelope * note.Velocity * Gain;
            left[i] += sample;
            right[i] += sample;
        }
    }
}
