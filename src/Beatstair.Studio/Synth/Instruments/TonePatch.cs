/*
 * Renders one note by summing detuned oscillators into a stereo pair, then adding the sub,
 * filtering, saturating and applying the amplitude envelope, in that order. Render first works out
 * each voice's pitch, phase and pan, then runs the sample loop, with Sample giving the waveform
 * and Saturate the drive. Cutoff and vibrato are refreshed only every ControlInterval samples and
 * held in between. Output is added to the buffers, so overlapping notes can share them.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Instruments;

public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse,

    /// <summary>Two-operator FM; <see cref="TonePatch.FmRatio"/> and <see cref="TonePatch.FmIndex"/> set its colour.</summary>
    Fm,
}

/// <summary>
/// A subtractive voice: unison oscillators spread across the stereo field, an optional sub sine, one
/// filter per channel swept by its own envelope and by velocity, vibrato and gentle drive.
/// </summary>
public sealed record TonePatch : IInstrument
{
    /// <summary>
    /// Spares the power and sine calls on most samples; at 48 kHz the controls still update every
    /// third of a millisecond.
    /// </summary>
    private const int ControlInterval = 16;

    public Wave Wave { get; init; } = Wave.Saw;
    public int Unison { get; init; } = 1;
    public float DetuneCents { get; init; }
    public float Spread { get; init; }
    public float PulseWidth { get; init; } = 0.5f;
    public float Sub { get; init; }
    public int OctaveShift { get; init; }
    public Envelope Amp { get; init; } = new(0.005f, 0.1f, 0.8f, 0.1f);
    public float Cutoff { get; init; } = 18000f;
    public float Resonance { get; init; }
    public float FilterEnvOctaves { get; init; }
    public Envelope FilterEnv { get; init; } = new(0.002f, 0.2f, 0f, 0.2f);
    public float KeyTrack { get; init; }
    public float VelocityToCutoffOctaves { get; init; }
    public float LfoCutoffOctaves { get; init; }
    public float LfoRate { get; init; } = 0.25f;
    public float VibratoCents { get; init; }
    public float VibratoRate { get; init; } = 5f;
    public float VibratoDelay { get; init; } = 0.25f;
    public float FmRatio { get; init; } = 1f;
    public float FmIndex { get; init; }
    public float FmDecay { get; init; } = 0.4f;
    public float Drive { get; init; }
    public float Gain { get; init; } = 1f;

    public float TailSeconds => Math.Max(Amp.Tail, 0.002f);

    public void Render(in NoteEvent note, Span<float> left, Span<float> right, float sampleRate)
    {
        int length = Math.Min(left.Length, right.Length);
        int voices = Math.Max(1, Unison);
        // These four buffers live on the stack and grow with Unison, so it has to stay small.
        Span<double> phases = stackalloc double[voices];
        Span<double> increments = stackalloc double[voices];
        Span<float> panLeft = stackalloc float[voices];
        Span<float> panRight = stackalloc float[voices];
        // Draw order matters: several voices take one number each for their phases before the LFO
        // takes its own, while a single voice leaves the first number to the LFO. An extra draw in
        // between would change how existing notes sound.
        var random = new SeededRandom(InstrumentExtensions.NoteSeed(note));
        double baseHz = Oscillator.MidiToHz(note.Midi + 12 * OctaveShift);
        for (int v = 0; v < voices; v++)
        {
            // Places the voices evenly from -1 to 1, so three sit at -1, 0 and 1. A single voice
            // is centred, which also avoids dividing by zero.
            float position = voices == 1 ? 0f : (float)v / (voices - 1) * 2f - 1f;
            double cents = DetuneCents * position;
            increments[v] = baseHz * Math.Pow(2.0, cents / 1200.0) / sampleRate;
            // Random starts keep unison voices from lining up in one loud peak at the onset; a
            // lone voice starts at zero phase.
            phases[v] = voices == 1 ? 0.0 : random.NextFloat();
            float pan = position * Spread;
            // Equal-power panning: the squares of the two gains add up to 1, and the centre gives
            // 0.7071 each. Spread has to stay within -1 to 1, or a square root goes negative and
            // yields NaN.
            panLeft[v] = MathF.Sqrt(0.5f * (1f - pan));
            panRight[v] = MathF.Sqrt(0.5f * (1f + pan));
        }

        // Voices with unrelated phases add in power, not amplitude, so four voices are scaled by
        // 0.5 rather than 0.25.
        float normaliser = 1f / MathF.Sqrt(voices);
        float gate = note.Length / sampleRate;
        float velocity = note.Velocity;
        double subPhase = 0, modPhase = 0, lfoPhase = random.NextFloat();
        double subIncrement = baseHz * 0.5 / sampleRate;
        double modIncrement = baseHz * FmRatio / sampleRate;
        var filterLeft = new StateVariableFilter();
        var filterRight = new StateVariableFilter();
        // At the default cutoff of 18000 with no envelope or LFO sweep the filter is bypassed; key
        // tracking and velocity do not switch it on by themselves.
        bool filtered = Cutoff < 17000f || FilterEnvOctaves != 0f || LfoCutoffOctaves != 0f;
        // Octaves above or below middle C; with KeyTrack at 1 the cutoff follows the pitch octave
        // for octave.
        float keyOctaves = KeyTrack * (float)Math.Log2(baseHz / 261.63);
        // Full velocity leaves the cutoff alone; velocity 0.5 with a setting of 2 lowers it by one
        // octave.
        float velocityOctaves = VelocityToCutoffOctaves * (velocity - 1f);
        float vibratoScale = 1f;

        for (int i = 0; i < length; i++)
        {
            float time = i / sampleRate;
            float amp = Amp.Level(time, gate);
            // True at sample 0, so both filters have a cutoff before their first Process call.
            if (i % ControlInterval == 0)
            {
                if (filtered)
                {
                    float octaves = keyOctaves + velocityOctaves + FilterEnvOctaves * FilterEnv.Level(time, gate)
                        + LfoCutoffOctaves * (float)Math.Sin(lfoPhase * 2 * Math.PI);
                    float cutoff = Cutoff * MathF.Pow(2f, octaves);
                    filterLeft.SetCutoff(cutoff, Resonance, sampleRate);
                    filterRight.SetCutoff(cutoff, Resonance, sampleRate);
                }

                if (VibratoCents > 0f)
                {
                    // Vibrato fades in over 0.3 s after its delay, by default from 0.25 s to 0.55
                    // s into the note.
                    float depth = Math.Clamp((time - VibratoDelay) / 0.3f, 0f, 1f) * VibratoCents;
                    vibratoScale = MathF.Pow(2f, depth * MathF.Sin(2f * MathF.PI * VibratoRate * time) / 1200f);
                }
            }

            // Counted in cycles and advanced every sample, although it is read only on control
            // steps.
            lfoPhase += LfoRate / sampleRate;
            float sumLeft = 0f, sumRight = 0f;
            // The modulation depth decays, so an FM note starts bright and settles towards a plain
            // sine; the floor keeps a zero FmDecay from dividing by zero.
            float fmDepth = Wave == Wave.Fm ? FmIndex * MathF.Exp(-time / MathF.Max(FmDecay, 0.001f)) : 0f;
            float modulator = 0f;
            if (Wave == Wave.Fm)
            {
                modulator = fmDepth * Oscillator.Sine(modPhase);
                // Modulator and carriers share the vibrato factor, which keeps their frequency
                // ratio steady.
                modPhase = Oscillator.Advance(modPhase, modIncrement * vibratoScale);
            }

            for (int v = 0; v < voices; v++)
            {
                double increment = increments[v] * vibratoScale;
                float sample = Sample(phases[v], increment, modulator);
                phases[v] = Oscillator.Advance(phases[v], increment);
                sumLeft += sample * panLeft[v];
                sumRight += sample * panRight[v];
            }

            sumLeft *= normaliser;
            sumRight *= normaliser;
            if (Sub > 0f)
            {
                // 0.7071 matches the gain of a centred voice; the sub skips the unison scaling but
                // still goes through the filter and drive.
                float sub = Sub * Oscillator.Sine(subPhase) * 0.7071f;
                subPhase = Oscillator.Advance(subPhase, subIncrement);
                sumLeft += sub;
                sumRight += sub;
            }

            if (filtered)
            {
                filterLeft.Process(sumLeft);
                filterRight.Process(sumRight);
                sumLeft = filterLeft.Low;
                sumRight = filterRight.Low;
            }

            if (Drive > 0f)
            {
                sumLeft = Saturate(sumLeft);
                sumRight = Saturate(sumRight);
            }

            // Applied after the drive, so the amount of saturation does not shrink as the note
            // fades.
            float level = amp * velocity * Gain;
            left[i] += sumLeft * level;
            right[i] += sumRight * level;
        }
    }

    /// <summary>
    /// Fm takes the last arm, the only one that uses the modulator, as a phase offset in radians.
    /// </summary>
    private float Sample(double phase, double increment, float modulator) => Wave switch
    {
        Wave.Sine => Oscillator.Sine(phase),
        Wave.Triangle => Oscillator.Triangle(phase),
        Wave.Saw => Oscillator.Saw(phase, increment),
        Wave.Square => Oscillator.Pulse(phase, increment, 0.5f),
        Wave.Pulse => Oscillator.Pulse(phase, increment, PulseWidth),
        _ => MathF.Sin((float)(phase * 2.0 * Math.PI) + modulator),
    };

    private float Saturate(float x)
    {
        // With Drive at 1 the input is multiplied by 5 and the result divided by 3, so quiet
        // signals rise by 5/3 while peaks stay within 1/3.
        float driven = x * (1f + 4f * Drive);
        return MathF.Tanh(driven) / (1f + 2f * Drive);
    }
}
