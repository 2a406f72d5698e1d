/*
 * Synthesises a falling tone and a noise click per sample, then adds their sum equally to both
 * channels. The body passes through pitch, fade and optional saturation in that order, and the
 * click joins after the saturation, so Drive does not alter it.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Instruments;

/// <summary>
/// Kick drum: a sine (or a chip triangle) whose pitch falls fast from a knock to a low boom, with a
/// short filtered click on top so the attack cuts through the bass.
/// </summary>
public sealed record KickPatch : IInstrument
{
    public float StartHz { get; init; } = 160f;
    public float EndHz { get; init; } = 48f;
    public float PitchDecay { get; init; } = 0.035f;
    public float Decay { get; init; } = 0.35f;
    public float Click { get; init; } = 0.3f;
    public float Drive { get; init; } = 0.3f;
    public bool Triangle { get; init; }
    public float Gain { get; init; } = 1f;

    public float TailSeconds => Decay * 1.2f;

    public void Render(in NoteEvent note, Span<float> left, Span<float> right, float sampleRate)
    {
        int length = Math.Min(left.Length, right.Length);
        var noise = new SeededRandom(InstrumentExtensions.NoteSeed(note));
        var clickFilter = new StateVariableFilter();
        clickFilter.SetCutoff(3500f, 0.2f, sampleRate);
        double phase = 0;
        // The body ends one Decay after the gate, inside the 1.2 Decay that TailSeconds reserves,
        // so the render is not cut off mid-fade.
        float end = note.Length / sampleRate + Decay;
        for (int i = 0; i < length; i++)
        {
            float time = i / sampleRate;
            // With the defaults the pitch starts at 160 Hz and is down to about 89 Hz after 35 ms.
            float hz = EndHz + (StartHz - EndHz) * MathF.Exp(-time / PitchDecay);
            // Accumulating the phase keeps the wave continuous while the pitch moves.
            phase = Oscillator.Advance(phase, hz / sampleRate);
            // The triangle is zero and rising at phase 0.75, so the offset makes it start like the
            // sine, without a jump.
            float body = Triangle ? Oscillator.Triangle((phase + 0.75) % 1.0) : Oscillator.Sine(phase);
            float fade = time < end ? 1f - time / end : 0f;
            float amp = MathF.Min(1f, time / 0.0008f) * fade * fade;
            float value = body * amp;
            if (Drive > 0f)
            {
                // Dividing by the curve's value at 1 keeps full level at 1 while lifting quieter
                // parts: at Drive 0.3, 0.5 becomes about 0.77.
                value = MathF.Tanh(value * (1f + 3f * Drive)) / MathF.Tanh(1f + 3f * Drive);
            }

            clickFilter.Process(noise.NextBipolar());
            float click = clickFilter.Band * Click * MathF.Exp(-time / 0.004f) * MathF.Min(1f, time / 0.0003f);
            float sample = (value + click) * note.Velocity * Gain;
            left[i] += sample;
            right[i] += sample;
        }
    }
}
