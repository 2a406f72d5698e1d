namespace Beatstair.Studio.Tests.Analysis;

/// <summary>Synthetic sounds with known onset times, seeded so every run is the same.</summary>
public static class TestSignals
{
    public const int Rate = 44100;

    public static float[] Silence(double seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A 20 ms burst of decaying noise at each time.</summary>
    public static float[] Clicks(double seconds, IEnumerable<double> times, double amplitude = 0.5, int seed = 1)
    {
        var signal = Silence(seconds);
        var random = new Random(seed);
        foreach (double time in times)
        {
            AddNoise(signal, time, amplitude, 0.003, 0.02, random, highPass: false);
        }
        return signal;
    }

    /// <summary>Clicks on every beat of a steady tempo from a start time to the end.</summary>
    public static (float[] Signal, List<double> Times) ClickTrack(double bpm, double seconds, double start = 0.5)
    {
        var times = new List<double>();
        for (double t = start; t < seconds - 0.05; t += 60 / bpm)
        {
            times.Add(t);
        }
        return (Clicks(seconds, times), times);
    }

    /// <summary>
    /// A drum pattern: kick and snare alternating on the beats, a quieter closed hat on every
    /// off-beat, and a soft sustained chord changing every bar underneath.
    /// </summary>
    public static (float[] Signal, List<double> Beats, List<double> OffBeats) DrumLoop(double bpm, double seconds, double start = 1.0, int seed = 3)
    {
        var signal = Silence(seconds);
        var random = new Random(seed);
        var beats = new List<double>();
        var offBeats = new List<double>();
        double beat = 60 / bpm;
        for (int b = 0; start + (b + 1) * beat < seconds - 0.3; b++)
        {
            double t = start + b * beat;
            if (b % 2 == 0)
            {
                AddKick(signal, t, 0.6);
            }
            else
            {
                AddNoise(signal, t, 0.3, 0.04, 0.2, random, highPass: false);
            }
            AddNoise(signal, t + beat / 2, 0.12, 0.01, 0.06, random, highPass: true);
            beats.Add(t);
            offBeats.Add(t + beat / 2);
            if (b % 4 == 0)
            {
                AddTone(signal, t, beat * 4, 220 * Math.Pow(2, b / 4 % 3 / 12.0), 0.08, attack: 0.2);
            }
        }
        return (signal, beats, offBeats);
    }

    public static void AddKick(float[] signal, double time, double amplitude)
    {
        int start = (int)Math.Round(time * Rate);
        double phase = 0;
        for (int i = 0; i < Rate * 0.25 && start + i < signal.Length; i++)
        {
            double frequency = 50 + 100 * Math.Exp(-i / (Rate * 0.03));
            phase += 2 * Math.PI * frequency / Rate;
            signal[start + i] += (float)(amplitude * Math.Exp(-i / (Rate * 0.08)) * Math.Sin(phase));
        }
    }

    public static void AddNoise(float[] signal, double time, double amplitude, double decay, double length, Random random, bool highPass)
    {
        int start = (int)Math.Round(time * Rate);
        double previous = 0;
        for (int i = 0; i < Rate * length && start + i < signal.Length; i++)
        {
            double value = random.NextDouble() * 2 - 1;
            double output = highPass ? value - previous : value;
            previous = value;
            signal[start + i] += (float)(amplitude * Math.Exp(-i / (Rate * decay)) * output);
        }
    }

    /// <summary>
    /// A note with three harmonics, a linear attack, a slow decay and a short fade at its end, so
    /// that it stops without a click; vibrato in semitones.
    /// </summary>
    public static void AddTone(float[] signal, double time, double length, double frequency, double amplitude, double attack, double vibratoSemitones = 0, double vibratoRate = 6)
    {
        int start = (int)Math.Round(time * Rate);
        double phase = 0;
        for (int i = 0; i < Rate * length && start + i < signal.Length; i++)
        {
            double t = (double)i / Rate;
            double envelope = Math.Min(1, t / attack) * Math.Min(1, (length - t) / 0.02) * Math.Exp(-t / (length * 0.5));
            double f = frequency * Math.Pow(2, vibratoSemitones * Math.Sin(2 * Math.PI * vibratoRate * t) / 12);
            phase += 2 * Math.PI * f / Rate;
            double value = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.25 * Math.Sin(3 * phase);
            signal[start + i] += (float)(amplitude * envelope * value);
        }
    }

    /// <summary>Faint broadband hiss, as under a record's music, fading in over its first 0.3 s.</summary>
    public static void AddHiss(float[] signal, double amplitude, Random random)
    {
        for (int i = 0; i < signal.Length; i++)
        {
            double fade = Math.Min(1, i / (0.3 * Rate));
            signal[i] += (float)(fade * amplitude * (random.NextDouble() * 2 - 1));
        }
    }

    /// <summary>
    /// One record crackle: a single-sample impulse decaying by 0.82 a sample (gone
    /// within a millisecond).
    /// </summary>
    public static void AddCrackle(float[] signal, double time, double amplitude)
    {
        int start = (int)Math.Round(time * Rate);
        double value = amplitude;
        for (int i = 0; i < 64 && start + i < signal.Length; i++)
        {
            signal[start + i] += (float)value;
            value *= 0.82;
        }
    }

    /// <summary>
    /// Crackles at random times from 0.3 s on, about perSecond of them a second and at least 20 ms
    /// apart, of random sign and size up to amplitude; returns their times.
    /// </summary>
    public static List<double> AddCrackles(float[] signal, double perSecond, double amplitude, Random random)
    {
        var times = new List<double>();
        double seconds = (double)signal.Length / Rate;
        for (double t = 0.3 + random.NextDouble() / perSecond; t < seconds - 0.01; t += 0.02 + random.NextDouble() * (2 / perSecond - 0.02))
        {
            double size = amplitude * (0.3 + 0.7 * random.NextDouble());
            AddCrackle(signal, t, random.Next(2) == 0 ? size : -size);
            times.Add(t);
        }
        return times;
    }

    public static float[] Scaled(float[] signal, float gain) => signal.Select(v => v * gain).ToArray();
}
