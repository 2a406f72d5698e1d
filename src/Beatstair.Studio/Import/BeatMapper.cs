using Beatstair.Studio.Analysis;

namespace Beatstair.Studio.Import;

/// <summary>
/// Turns an analysed song into corner times. Candidates are the onsets that fall near the beat grid
/// (beats for easy and normal, beats and half-beats for hard); the strongest are taken first, and a
/// candidate is kept only when it lies far enough from every corner already kept. No two corners are
/// closer than one ground tile at the body's speed, so every leg of the staircase can be built.
/// </summary>
public static class BeatMapper
{
    /// <summary>One ground tile (2 units) at the body's speed (6 units/s) is 1/3 s; a little more keeps float rounding safe.</summary>
    public const double MinimumLegSeconds = 0.34;

    /// <summary>The body needs a run-up before the first corner.</summary>
    public const double FirstCornerSeconds = 1.5;

    /// <summary>How far from a grid point an onset may lie and still count as on it, in beat periods.</summary>
    private const double GridToleranceBeats = 0.15;
    private const double GridToleranceMaxSeconds = 0.07;

    /// <summary>Half-beats have to be this much stronger than a beat to win over it.</summary>
    private const float OffBeatWeight = 0.6f;

    public static float[] Map(SongAnalysis analysis, MapDifficulty difficulty)
    {
        ArgumentNullException.ThrowIfNull(analysis);
        double period = analysis.Tempo.PeriodSeconds;
        double spacing = Math.Max(MinimumLegSeconds, period * SpacingBeats(difficulty));
        var grid = Grid(analysis.Beats, difficulty == MapDifficulty.Hard);
        var candidates = Candidates(analysis, grid, period);
        var corners = Select(candidates, spacing);
        if (corners.Count < 2)
        {
            // Too few clear onsets (a very quiet or very smooth song): fall back on the beats themselves.
            corners = Select(GridCandidates(analysis, period), spacing);
        }
        return corners.ToArray();
    }

    /// <summary>The least gap between corners, in beats: easy plays about every other beat.</summary>
    private static double SpacingBeats(MapDifficulty difficulty) => difficulty switch
    {
        MapDifficulty.Easy => 1.75,
        MapDifficulty.Normal => 0.9,
        _ => 0,
    };

    private readonly record struct GridPoint(double Time, bool OnBeat);

    private readonly record struct Candidate(float Time, float Score);

    private static List<GridPoint> Grid(IReadOnlyList<double> beats, bool halfBeats)
    {
        var grid = new List<GridPoint>(beats.Count * 2);
        for (int i = 0; i < beats.Count; i++)
        {
            grid.Add(new GridPoint(beats[i], true));
            if (halfBeats && i + 1 < beats.Count)
            {
                grid.Add(new GridPoint((beats[i] + beats[i + 1]) / 2, false));
            }
        }
        return grid;
    }

    /// <summary>For each grid point, the strongest onset near it.</summary>
    private static List<Candidate> Candidates(SongAnalysis analysis, List<GridPoint> grid, double period)
    {
        double tolerance = Math.Min(GridToleranceMaxSeconds, GridToleranceBeats * period);
        var candidates = new List<Candidate>();
        var onsets = analysis.Onsets;
        int first = 0;
        foreach (var point in grid)
        {
            while (first < onsets.Count && onsets[first].Time < point.Time - tolerance)
            {
                first++;
            }
            Onset? best = null;
            for (int i = first; i < onsets.Count && onsets[i].Time <= point.Time + tolerance; i++)
            {
                if (best is null || onsets[i].Strength > best.Value.Strength)
                {
                    best = onsets[i];
                }
            }
            if (best is Onset onset && IsPlayable(onset.Time, analysis.DurationSeconds))
            {
                float score = onset.Strength * (point.OnBeat ? 1f : OffBeatWeight);
                candidates.Add(new Candidate((float)onset.Time, score));
            }
        }
        return candidates;
    }

    private static List<Candidate> GridCandidates(SongAnalysis analysis, double period)
    {
        var candidates = new List<Candidate>();
        var beats = analysis.Beats.Count >= 2 ? analysis.Beats : Enumerable.Range(0, (int)(analysis.DurationSeconds / period) + 1).Select(i => i * period).ToList();
        foreach (double beat in beats)
        {
            if (IsPlayable(beat, analysis.DurationSeconds))
            {
                // Equal scores: the earliest of a tie wins, so the grid is walked in order.
                candidates.Add(new Candidate((float)beat, 1f));
            }
        }
        return candidates;
    }

    private static bool IsPlayable(double time, double duration) => time >= FirstCornerSeconds && time <= duration;

    /// <summary>Strongest first; a candidate too close to a kept corner is dropped.</summary>
    private static List<float> Select(List<Candidate> candidates, double spacing)
    {
        // A stable sort: among equal scores the earlier candidate is considered first.
        var ranked = candidates.Select((candidate, index) => (candidate, index))
            .OrderByDescending(x => x.candidate.Score)
            .ThenBy(x => x.index);
        var kept = new List<float>();
        foreach (var (candidate, _) in ranked)
        {
            int at = kept.BinarySearch(candidate.Time);
            if (at >= 0)
            {
                continue;
            }
            at = ~at;
            bool clearBefore = at == 0 || (double)candidate.Time - kept[at - 1] >= spacing;
            bool clearAfter = at == kept.Count || (double)kept[at] - candidate.Time >= spacing;
            if (clearBefore && clearAfter)
            {
                kept.Insert(at, candidate.Time);
            }
        }
        return kept;
    }
}
