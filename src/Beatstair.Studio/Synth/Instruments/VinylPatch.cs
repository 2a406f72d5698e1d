/*
 * Adds a continuous noise bed to the caller's buffers: filtered noise plus randomly triggered
 * clicks that die away within a few samples. One seeded generator feeds both, so the order of
 * draws in the loop shapes the result.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Instruments;

/// <summary>Record-surface texture for the lo-fi style: soft hiss with sparse, quiet crackles.</summary>
public sealed record VinylPatch : IInstrument
{
    public float Hiss { get; init; } = 0.02f;
    public float CracklesPerSecond { get; init; } = 6f;
    public float Gain { get; init; } = 1f;

    public float TailSeconds => 0.01f;

    public void Render(in NoteEvent note, Span<float> left, Span<float> right, float sampleRate)
    {
        int length = Math.Min(left.Length, right.Length);
        var noise = new SeededRandom(InstrumentExtensions.NoteSeed(note));
        var hissFilter = new StateVariableFilter();
        hissFilter.SetCutoff(4000f, 0f, sampleRate);
        // Chance per sample, so 6 crackles a second at 48 kHz is 0.000125.
        float crackleChance = CracklesPerSecond / sampleRate;
        float crackle = 0f;
        float ramp = 0.5f * sampleRate;
        for (int i = 0; i < length; i++)
        {
            hissFilter.Process(noise.NextBipolar());
            if (noise.NextFloat() < crackleChance)
            {
                crackle = noise.NextBipolar() * (0.3f + 0.7f * noise.NextFloat());
            }

            // Decays per sample, not per second: about 9 % is left after 12 samples.
            crackle *= 0.82f;
            // Half-second fades at both ends; a buffer shorter than one second never reaches full
            // level.
            float fade = MathF.Min(1f, MathF.Min(i, length - 1 - i) / ramp);
            float sample = (hissFilter.Band * Hiss + crackle * 0.25f) * fade * note.Velocity * Gain;
            left[i] += sample;
            right[i] += sample * 0.9f;
        }
    }
}
