using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Mapping;

/// <summary>
/// Limits every map obeys. The body runs at <see cref="BodySpeed"/> units a second and a leg must
/// hold at least one ground tile (<see cref="GroundTile"/> units), which sets the shortest gap; most
/// sections keep a more comfortable gap, and the first corner leaves time to get ready.
/// </summary>
public sealed record BeatMapRules
{
    public const float BodySpeed = 6f;
    public const float GroundTile = 2f;

    public int SampleRate { get; init; } = Composer.SampleRate;
    public double HardGapSeconds { get; init; } = 0.34;
    public double ComfortGapSeconds { get; init; } = 0.40;
    public double FirstBeatSeconds { get; init; } = 1.5;

    /// <summary>From this difficulty on, choruses and builds may use the hard gap.</summary>
    public float HardSectionDifficulty { get; init; } = 0.5f;

    /// <summary>Corners per second in a verse at difficulty 0 and 1.</summary>
    public double EasyRate { get; init; } = 0.9;
    public double HardRate { get; init; } = 2.0;

    public static BeatMapRules Standard { get; } = new();
}

/// <summary>
/// Chooses the corners of a song from its accents. Walking forward from the last corner, it aims at
/// the gap the section and difficulty ask for and takes, among the accents far enough away, the one
/// that best balances strength against distance from that aim. Intros and breaks are sparse,
/// choruses dense, builds tighten as they go, and harder songs are denser throughout.
/// </summary>
public sealed class BeatMapper(BeatMapRules rules)
{
    private const double AimWindow = 1.6;
    private const float DistancePenalty = 0.9f;

    public BeatMapRules Rules { get; } = rules;

    /// <param name="accents">Candidate attacks in time order.</param>
    /// <param name="difficulty">0 for the easiest song, 1 for the hardest.</param>
    /// <returns>The samples of the chosen corners, in time order.</returns>
    public List<int> Map(IReadOnlyList<Accent> accents, IReadOnlyList<MapSection> sections, float difficulty)
    {
        var beats = new List<int>();
        int firstBeat = (int)Math.Ceiling(Rules.FirstBeatSeconds * Rules.SampleRate);
        int index = 0;
        while (index < accents.Count && accents[index].Sample < firstBeat)
        {
            index++;
        }

        int last = -1;
        while (index < accents.Count)
        {
            int earliest = last < 0 ? firstBeat : last + MinimumGap(sections, last, difficulty);
            while (index < accents.Count && accents[index].Sample < earliest)
            {
                index++;
            }

            if (index >= accents.Count)
            {
                break;
            }

            int reference = last < 0 ? accents[index].Sample : last;
            double aimGap = AimGap(sections, reference, difficulty);
            int aim = last < 0 ? earliest : last + (int)(aimGap * Rules.SampleRate);
            int chosen = Choose(accents, index, aim, aimGap);
            beats.Add(accents[chosen].Sample);
            last = accents[chosen].Sample;
            index = chosen + 1;
        }

        return beats;
    }

    private int Choose(IReadOnlyList<Accent> accents, int from, int aim, double aimGap)
    {
        int windowEnd = aim + (int)(AimWindow * aimGap * Rules.SampleRate);
        int best = from;
        float bestScore = float.NegativeInfinity;
        for (int i = from; i < accents.Count && accents[i].Sample <= windowEnd; i++)
        {
            var accent = accents[i];
            float distance = (float)(Math.Abs(accent.Sample - aim) / (aimGap * Rules.SampleRate));
            float score = accent.Strength - DistancePenalty * distance;
            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }

    /// <summary>Shortest gap after a corner, in samples: the hard gap only in busy sections of hard songs.</summary>
    private int MinimumGap(IReadOnlyList<MapSection> sections, int sample, float difficulty)
    {
        var kind = KindAt(sections, sample);
        bool hard = difficulty >= Rules.HardSectionDifficulty && kind is SectionKind.Chorus or SectionKind.Build;
        double seconds = hard ? Rules.HardGapSeconds : Rules.ComfortGapSeconds;
        return (int)Math.Ceiling(seconds * Rules.SampleRate);
    }

    private double AimGap(IReadOnlyList<MapSection> sections, int sample, float difficulty)
    {
        double rate = Rules.EasyRate + (Rules.HardRate - Rules.EasyRate) * Math.Clamp(difficulty, 0f, 1f);
        var section = SectionAt(sections, sample);
        double factor = section.Kind switch
        {
            SectionKind.Intro => 0.55,
            SectionKind.Break => 0.55,
            SectionKind.Outro => 0.7,
            SectionKind.Chorus => 1.35,
            SectionKind.Build => 0.9 + 0.5 * Progress(section, sample),
            _ => 1.0,
        };
        return Math.Max(Rules.HardGapSeconds, 1.0 / (rate * factor));
    }

    private static double Progress(MapSection section, int sample) =>
        section.EndSample > section.StartSample
            ? Math.Clamp((double)(sample - section.StartSample) / (section.EndSample - section.StartSample), 0, 1)
            : 0;

    private static SectionKind KindAt(IReadOnlyList<MapSection> sections, int sample) => SectionAt(sections, sample).Kind;

    private static MapSection SectionAt(IReadOnlyList<MapSection> sections, int sample)
    {
        foreach (var section in sections)
        {
            if (sample >= section.StartSample && sample < section.EndSample)
            {
                return section;
            }
        }

        return sections.Count > 0 ? sections[^1] : new MapSection(0, int.MaxValue, SectionKind.Verse);
    }
}
