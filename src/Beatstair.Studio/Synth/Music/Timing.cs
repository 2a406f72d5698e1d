namespace Beatstair.Studio.Synth.Music;

/// <summary>
/// Places sixteenth-note steps on the sample grid. Every note starts on a whole sample, so the beat
/// map can name the exact sample of an attack. Swing delays the off-beat sixteenths.
/// </summary>
public sealed record Timing(double Bpm, int SampleRate, int LeadInSamples, double Swing)
{
    public const int StepsPerBeat = 4;
    public const int StepsPerBar = 16;

    public double SamplesPerStep => SampleRate * 60.0 / Bpm / StepsPerBeat;

    public int StepToSample(int step)
    {
        double position = step;
        if ((step & 1) == 1)
        {
            position += Swing;
        }

        return LeadInSamples + (int)Math.Round(position * SamplesPerStep);
    }

    public int StepsToSamples(double steps) => (int)Math.Round(steps * SamplesPerStep);

    public int BarToSample(int bar) => StepToSample(bar * StepsPerBar);

    public double SecondsPerBar => 240.0 / Bpm;
}
