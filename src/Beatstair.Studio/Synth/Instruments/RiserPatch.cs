/*
 * Sweeps two band-pass filters over seeded noise while the level rises with the square of the
 * progress, then fades out after the gate.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Instruments;

/// <summary>Build-up sweep: noise through a band-pass rising over the whole note, swelling as it goes.</summary>
public sealed record RiserPatch : IInstrument
{
    public float FromHz { get; init; } = 400f;
    public float ToHz { get; init; } = 9000f;
    public float Gain { get; init; } = 1f;

    public float TailSeconds => 0.05f;

    public void Render(in NoteEvent note, Span<float> left, Span<float> right, float sampleRate)
    {
        int length = Math.Min(left.Length, right.Length);
        var noise = new SeededRandom(InstrumentExtensions.NoteSeed(note));
        var filterLeft = new StateVariableFilter();
        var filterRight = new StateVariableFilter();
        // At least 1, so a zero-length note does not divide by zero.
        float duration = MathF.Max(note.Length, 1);
        for (int i = 0; i < length; i++)
        {
            float progress = MathF.Min(1f, i / duration);
            // Retuning every 16 samples saves work, and index 0 qualifies, so the filters are
            // tuned before their first use.
            if (i % 16 == 0)
            {
                // Rises by equal ratios: halfway from 400 to 9000 Hz is about 1897 Hz. Both ends
                // must be above zero.
                float hz = FromHz * MathF.Pow(ToHz / FromHz, progress);
                filterLeft.SetCutoff(hz, 0.6f, sampleRate);
                filterRight.SetCutoff(hz * 1.03f, 0.6f, sampleRate);
            }

            // Each channel takes its own draw, which together with the 3 % offset in cutoff makes
            // the sweep wide.
            filterLeft.Process(noise.NextBipolar());
            filterRight.Process(noise.NextBipolar());
            float swell = progress * progress;
            float fadeOut = i < note.Length ? 1f : MathF.Max(0f, 1f - (i - note.Length) / (TailSeconds * sampleRate));
            float level = swell * fadeOut * note.Velocity * Gain;
            left[i] += filterLeft.Band * level;
            right[i] += filterRight.Band * level;
        }
    }
}
