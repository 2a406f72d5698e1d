/*
 * Adds one drum hit to the caller's buffers by mixing a sine whose pitch drops quickly with
 * filtered noise. Render keeps its phase, noise and filter state in locals, so nothing carries
 * over between notes. TailSeconds sets where Fade brings both layers to silence.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Instruments;

/// <summary>Snare: a short pitched body under band-limited noise for the wires.</summary>
public sealed record SnarePatch : IInstrument
{
    public float ToneHz { get; init; } = 190f;
    public float ToneDecay { get; init; } = 0.06f;
    public float NoiseDecay { get; init; } = 0.16f;
    public float NoiseCutoff { get; init; } = 5500f;
    public float ToneMix { get; init; } = 0.5f;
    public int HoldSamples { get; init; } = 1;
    public float Gain { get; init; } = 1f;

    /// <summary>
    /// Four time constants leave under 2 % of the slower layer; the defaults give 0.16 * 4 = 0.64
    /// s.
    /// </summary>
    public float TailSeconds => MathF.Max(ToneDecay, NoiseDecay) * 4f;

    public void Render(in NoteEvent note, Span<float> left, Span<float> right, float sampleRate)
    {
        int length = Math.Min(left.Length, right.Length);
        var noise = new SeededRandom(InstrumentExtensions.NoteSeed(note));
        var band = new StateVariableFilter();
        band.SetCutoff(NoiseCutoff, 0.1f, sampleRate);
        var highPass = new StateVariableFilter();
        highPass.SetCutoff(700f, 0f, sampleRate);
        double phase = 0;
        float held = 0f;
        for (int i = 0; i < length; i++)
        {
            float time = i / sampleRate;
            float attack = MathF.Min(1f, time / 0.0006f);
            // Pitch starts at 1.5 times ToneHz and settles within a few 10 ms time constants: 285
            // Hz falling towards 190 Hz.
            float hz = ToneHz * (1f + 0.5f * MathF.Exp(-time / 0.01f));
            phase = Oscillator.Advance(phase, hz / sampleRate);
            float tone = Oscillator.Sine(phase) * MathF.Exp(-time / ToneDecay);
            // Repeating each draw for HoldSamples samples coarsens the noise; 1 draws afresh every
            // sample, and zero would throw here.
            if (i % HoldSamples == 0)
            {
                held = noise.NextBipolar();
            }

            band.Process(held);
            highPass.Process(band.Low);
            float wires = highPass.High * MathF.Exp(-time / NoiseDecay) * 1.6f;
            float sample = (tone * ToneMix + wires * (1f - ToneMix)) * attack * Fade(time) * note.Velocity * Gain;
            left[i] += sample;
            right[i] += sample;
        }
    }

    /// <summary>Brings the exponential tails to exactly zero at the end of the rendered extent.</summary>
    private float Fade(float time)
    {
        float remaining = 1f - time / TailSeconds;
        // Full level until the last eighth, then linear: a 0.64 s tail starts falling at 0.56 s.
        return remaining <= 0f ? 0f : MathF.Min(1f, remaining * 8f);
    }
}
