using Beatstair.Studio.Analysis;

namespace Beatstair.Studio.Import;

/// <summary>
/// Turns an analysed song into corner times. Candidates are the onsets that fall near the beat grid
/// (beats for easy and normal; for hard also half- and quarter-beats, which only fit between beats
/// where the tempo leaves room); the strongest are taken first, and a candidate is kept only when it
/// lies far enough from every corner already kept. Easy keeps about two beats between corners,
/// normal about one, hard only the body's limit: no two corners are ever closer than one ground
/// tile at the body's speed, so every leg of the staircase can be built.
/// </summary>
public static class BeatMapper
{
    /// <summary>One ground tile (2 units) at the body's speed (6 units/s) is 1/3 s; a little more keeps float rounding safe.</summary>
    public const double MinimumLegSeconds = 0.34;

    /// <summary>The body needs a run-up before the first corner.</summary>
    public const double FirstCornerSeconds = 1.5;

    /// <summary>The most an onset may lie off a grid point and still count as on it.</summary>
    private const double GridToleranceMaxSeconds = 0.07;

    public static float[] Map(SongAnalysis analysis, MapDifficulty difficulty)
    {
        ArgumentNullException.ThrowIfNull(analysis);
        double period = analysis.Tempo.PeriodSeconds;
        if (difficulty == MapDifficulty.Easy)
        {
            return Easy(analysis, period);
        }
        double spacing = Math.Max(MinimumLegSeconds, period * SpacingBeats(difficulty));
        if (difficulty == MapDifficulty.Hard)
        {
            return Hard(analysis, period, spacing);
        }
        return Corners(analysis, 1, spacing).Corners.ToArray();
    }

    /// <summary>The candidates and the corners kept from them at this spacing, or the tracked beats where too few onsets lie near them.</summary>
    private static (List<Candidate> Candidates, List<float> Corners) Corners(SongAnalysis analysis, int divisions, double spacing)
    {
        var candidates = Candidates(analysis, Grid(analysis.Beats, divisions));
        var corners = Select(candidates, spacing);
        if (corners.Count < 2)
        {
            // Too few clear onsets near the beats (a very smooth song): fall back on the tracked beats themselves; no beats, no corners.
            candidates = GridCandidates(analysis);
            corners = Select(candidates, spacing);
        }
        return (candidates, corners);
    }

    /// <summary>
    /// Easy plays about half of normal's corners, the stronger ones: normal's candidates are taken again
    /// with the spacing widened until about half as many are kept. A fixed spacing in beats cannot promise
    /// that: where the body's limit, not the beat, spaces normal's corners (a fast song), or a tempo was
    /// tracked at twice its speed, a spacing of two beats keeps nearly as many.
    /// </summary>
    private static float[] Easy(SongAnalysis analysis, double period)
    {
        double normalSpacing = Math.Max(MinimumLegSeconds, period * SpacingBeats(MapDifficulty.Normal));
        var (candidates, normal) = Corners(analysis, 1, normalSpacing);
        double target = normal.Count * EasyShare;
        List<float> best = Select(candidates, Math.Max(MinimumLegSeconds, period * SpacingBeats(MapDifficulty.Easy)));
        // Kept corners fall as the spacing grows; the first spacing that keeps no more than the target,
        // or the one before it if that lies closer.
        for (double spacing = normalSpacing * 1.05; spacing <= normalSpacing * 6; spacing += normalSpacing * 0.05)
        {
            var kept = Select(candidates, spacing);
            if (kept.Count <= target)
            {
                if (Math.Abs(kept.Count - target) <= Math.Abs(best.Count - target) || best.Count < target)
                {
                    best = kept;
                }
                break;
            }
            best = kept;
        }
        if (Math.Abs(best.Count - target) > normal.Count * EasyShareSlack)
        {
            // No one spacing comes near: in three-four time, a spacing just over a beat keeps every beat
            // and one just under two keeps one corner a bar. Normal's strongest corners then, as many as
            // the target; they lie no closer than normal's.
            var scores = candidates.GroupBy(c => c.Time).ToDictionary(g => g.Key, g => g.Max(c => c.Score));
            best = normal.Select((time, index) => (time, index))
                .OrderByDescending(x => scores.GetValueOrDefault(x.time))
                .ThenBy(x => x.index)
                .Take((int)Math.Round(target))
                .Select(x => x.time)
                .Order()
                .ToList();
        }
        return best.ToArray();
    }

    /// <summary>How far from half of normal's corners the spacing search may land before the strongest corners are taken instead.</summary>
    private const double EasyShareSlack = 0.08;

    /// <summary>
    /// Hard keeps normal's corners and adds the strongest onsets of the finer grid that fit between them.
    /// Chosen afresh, strong off-beats (loud chords between the beats) could each push two beats out and
    /// leave hard with fewer corners than normal.
    /// </summary>
    private static float[] Hard(SongAnalysis analysis, double period, double spacing)
    {
        double normalSpacing = Math.Max(MinimumLegSeconds, period * SpacingBeats(MapDifficulty.Normal));
        var normal = Corners(analysis, 1, normalSpacing).Corners;
        if (normal.Count < 2)
        {
            return Corners(analysis, 4, spacing).Corners.ToArray();
        }
        return Select(Candidates(analysis, Grid(analysis.Beats, 4)), spacing, normal).ToArray();
    }

    /// <summary>Easy's share of normal's corners.</summary>
    private const double EasyShare = 0.5;

    /// <summary>The least gap between corners, in beats: easy plays about every other beat.</summary>
    private static double SpacingBeats(MapDifficulty difficulty) => difficulty switch
    {
        MapDifficulty.Easy => 1.75,
        MapDifficulty.Normal => 0.9,
        _ => 0,
    };

    /// <summary>A point of the grid: its time, how far an onset may lie off it, and the weight of an onset on it.</summary>
    private readonly record struct GridPoint(double Time, double Tolerance, float Weight);

    private readonly record struct Candidate(float Time, float Score);

    /// <summary>
    /// Beats, and with <paramref name="divisions"/> of 4 also the half- and quarter-beats between them.
    /// Tolerances shrink with the level so that neighbouring points never share an onset, and
    /// weights fall with it so an off-beat onset must be clearly stronger to win over a beat.
    /// </summary>
    private static List<GridPoint> Grid(IReadOnlyList<double> beats, int divisions)
    {
        var grid = new List<GridPoint>(beats.Count * divisions);
        for (int i = 0; i < beats.Count; i++)
        {
            double period = i + 1 < beats.Count ? beats[i + 1] - beats[i] : i > 0 ? beats[i] - beats[i - 1] : 0.5;
            grid.Add(new GridPoint(beats[i], Math.Min(GridToleranceMaxSeconds, 0.15 * period), 1f));
            if (divisions < 4 || i + 1 >= beats.Count)
            {
                continue;
            }
            grid.Add(new GridPoint(beats[i] + period / 4, Math.Min(GridToleranceMaxSeconds, 0.08 * period), 0.4f));
            grid.Add(new GridPoint(beats[i] + period / 2, Math.Min(GridToleranceMaxSeconds, 0.1 * period), 0.6f));
            grid.Add(new GridPoint(beats[i] + period * 3 / 4, Math.Min(GridToleranceMaxSeconds, 0.08 * period), 0.4f));
        }
        return grid;
    }

    /// <summary>For each grid point, the strongest onset near it.</summary>
    private static List<Candidate> Candidates(SongAnalysis analysis, List<GridPoint> grid)
    {
        var candidates = new List<Candidate>();
        var onsets = analysis.Onsets;
        int first = 0;
        foreach (var point in grid)
        {
            // Grid points come in time order, so the scan start only moves forward.
            while (first < onsets.Count && onsets[first].Time < point.Time - GridToleranceMaxSeconds)
            {
                first++;
            }
            Onset? best = null;
            for (int i = first; i < onsets.Count && onsets[i].Time <= point.Time + point.Tolerance; i++)
            {
                if (Math.Abs(onsets[i].Time - point.Time) <= point.Tolerance && (best is null || onsets[i].Strength > best.Value.Strength))
                {
                    best = onsets[i];
                }
            }
            if (best is Onset onset && IsPlayable(onset.Time, analysis.DurationSeconds))
            {
                candidates.Add(new Candidate((float)onset.Time, onset.Strength * point.Weight));
            }
        }
        return candidates;
    }

    private static List<Candidate> GridCandidates(SongAnalysis analysis)
    {
        var candidates = new List<Candidate>();
        foreach (double beat in analysis.Beats)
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
    private static List<float> Select(List<Candidate> candidates, double spacing) => Select(candidates, spacing, []);

    /// <summary>As the other overload, with these corners (in order) kept before any candidate.</summary>
    private static List<float> Select(List<Candidate> candidates, double spacing, List<float> keptAlready)
    {
        // A stable sort: among equal scores the earlier candidate is considered first.
        var ranked = candidates.Select((candidate, index) => (candidate, index))
            .OrderByDescending(x => x.candidate.Score)
            .ThenBy(x => x.index);
        var kept = new List<float>(keptAlready);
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
