using System.Globalization;
using Beatstair.Game.Map;
using Beatstair.Game.Players;

namespace Beatstair.Game.Level;

/// <summary>What a player learns from a run: the judgement counts, how many Greats and Goods came early and late,
/// every tap's offset from its beat in song order, their mean and spread, the longest combo and the finish
/// percentage the score is built from. The popups, the stored song record and the statistics all take their
/// figures from here, so they cannot disagree.</summary>
public sealed class RunFigures
{
    public int Perfect { get; private init; }
    public int Great { get; private init; }
    public int Good { get; private init; }
    public int Early { get; private init; }
    public int Late { get; private init; }
    public int MaxCombo { get; private init; }

    /// <summary>The finish percentage of these judgements (0 to 100), as the score counts it.</summary>
    public float Accuracy { get; private init; }

    /// <summary>Each tap's offset from its beat in milliseconds, late positive, in the order of the song.</summary>
    public IReadOnlyList<float> OffsetsMs { get; private init; } = [];

    /// <summary>The song time (seconds) of each offset's beat, in the same order.</summary>
    public IReadOnlyList<float> OffsetTimes { get; private init; } = [];

    /// <summary>Mean of the offsets (ms); 0 with none.</summary>
    public double MeanOffsetMs { get; private init; }

    /// <summary>Standard deviation of the offsets about their mean (ms); 0 with fewer than two.</summary>
    public double OffsetSpreadMs { get; private init; }

    public static RunFigures Of(IReadOnlyList<BeatPassed> judged, int totalBeat, int maxCombo)
    {
        int perfect = 0, great = 0, good = 0, early = 0, late = 0;
        var taps = new List<(float Time, float Offset)>();
        foreach (var passed in judged)
        {
            switch (passed.TapType)
            {
                case TapType.Perfect: perfect++; break;
                case TapType.Great: great++; break;
                case TapType.Good: good++; break;
            }
            if (passed.Timing == TapTiming.Early) early++;
            else if (passed.Timing == TapTiming.Late) late++;
            if (float.IsFinite(passed.OffsetMs)) taps.Add((passed.beatPos.beat.time, passed.OffsetMs));
        }
        // A revive puts judged beats back and plays them again, so the judged list is not always in song order.
        taps.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        double mean = 0, spread = 0;
        if (taps.Count > 0)
        {
            foreach (var tap in taps) mean += tap.Offset;
            mean /= taps.Count;
            if (taps.Count > 1)
            {
                double sum = 0;
                foreach (var tap in taps) sum += (tap.Offset - mean) * (tap.Offset - mean);
                spread = Math.Sqrt(sum / taps.Count);
            }
        }
        return new RunFigures
        {
            Perfect = perfect,
            Great = great,
            Good = good,
            Early = early,
            Late = late,
            MaxCombo = maxCombo,
            Accuracy = FinishScore.Of(perfect, great, good, totalBeat).Percentage,
            OffsetsMs = taps.ConvertAll(static t => t.Offset),
            OffsetTimes = taps.ConvertAll(static t => t.Time),
            MeanOffsetMs = mean,
            OffsetSpreadMs = spread,
        };
    }

    /// <summary>"97.3 %": a percentage with one decimal, as the player reads it.</summary>
    public static string Percent(double value) => value.ToString("0.0", CultureInfo.InvariantCulture) + " %";

    /// <summary>"+12.0 ms" or "-3.5 ms": a signed offset with one decimal.</summary>
    public static string Ms(double value) => value.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>"accuracy 97.3 %  ·  combo 42  ·  mean +12.0 ms  ·  spread 8.1 ms", the finished popup's line.</summary>
    public string SummaryText() =>
        "accuracy " + Percent(Accuracy) + "  ·  combo " + MaxCombo.ToString(CultureInfo.InvariantCulture)
        + "  ·  mean " + Ms(MeanOffsetMs) + "  ·  spread " + Math.Abs(OffsetSpreadMs).ToString("0.0", CultureInfo.InvariantCulture) + " ms";
}

/// <summary>How far a run that ended in a wall got: the share of the song's length reached and the beat reached
/// out of the song's beats.</summary>
public readonly record struct RunProgress(double Percent, int BeatReached, int Beats)
{
    /// <summary>"43.0 % of the song  ·  beat 57 of 132".</summary>
    public string Text() =>
        RunFigures.Percent(Percent) + " of the song  ·  beat " + BeatReached.ToString(CultureInfo.InvariantCulture)
        + " of " + Beats.ToString(CultureInfo.InvariantCulture);
}
