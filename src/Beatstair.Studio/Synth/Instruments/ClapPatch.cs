/*
 * Shapes band-passed noise with a percussive envelope and adds it equally to both channels. The
 * note supplies the noise seed and velocity, while its length does not affect the envelope.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Instruments;

/// <summary>Hand clap: three quick noise bursts and a band-passed tail.</summary>
public sealed record ClapPatch : IInstrument
{
    public float Decay { get; init; } = 0.14f;
    public float Cutoff { get; init; } = 1300f;
    public float Gain { get; init; } = 1f;

    public float TailSeconds => Decay * 4f + 0.03f;

    public void Render(in NoteEvent note, Span<float> left, Span<float> right, float sampleRate)
    {
        int length = Math.Min(left.Length, right.Length);
        var noise = new SeededRandom(InstrumentExtensions.NoteSeed(note));
        var filter = new StateVariableFilter();
        filter.SetCutoff(Cutoff, 0.35f, sampleRate);
        for (int i = 0; i < length; i++)
        {
            float time = i / sampleRate;
            float burst = 0f;
            for (int b = 0; b < 3; b++)
            {
                float since = time - b * 0.009f;
                if (since >= 0f)
                {
                    // Bursts start at 0, 9 and 18 ms, each with a 0.5 ms ramp and a 6 ms decay.
                    // Taking the maximum instead of the sum keeps overlaps from exceeding 1.
                    burst = MathF.Max(burst, MathF.Min(1f, since / 0.0005f) * MathF.Exp(-since / 0.006f));
                }
            }

            // The tail starts together with the third burst.
            float tail = time >= 0.018f ? MathF.Exp(-(time - 0.018f) / Decay) * MathF.Min(1f, (time - 0.018f) / 0.001f) : 0f;
            // Fades over the last eighth of TailSeconds, by default from about 0.52 s to 0.59 s,
            // so the sound ends without a step.
            float remaining = MathF.Min(1f, (1f - time / TailSeconds) * 8f);
            filter.Process(noise.NextBipolar());
            float sample = filter.Band * MathF.Max(burst, tail) * MathF.Max(0f, remaining) * 2.2f * note.Velocity * Gain;
            left[i] += sample;
            right[i] += sample;
        }
    }
}
