using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Beatstair.Engine.Audio;

/// <summary>
/// Drift between the body's travelled time and the heard audio over a level: p50, p99 and the largest
/// size of the drift in milliseconds. Sizes go into a fixed histogram of 0.1 ms bins up to 200 ms (larger
/// ones into one overflow bin), each with the largest size it holds, so adding a sample never allocates and
/// a percentile reads as the largest sample of the bin its rank falls in: exact to within 0.1 ms, and
/// never below the true figure.
/// </summary>
public sealed class DriftStats
{
    public const int BinsPerMs = 10;
    public const int RangeMs = 200;
    public const double BinWidthMs = 1.0 / BinsPerMs;

    private const int BinCount = RangeMs * BinsPerMs;

    // The last bin counts everything at or beyond RangeMs.
    private readonly int[] _bins = new int[BinCount + 1];
    private readonly double[] _binMax = new double[BinCount + 1];

    /// <summary>Samples taken.</summary>
    public int Count { get; private set; }

    /// <summary>The largest drift size seen, exactly (ms).</summary>
    public double MaxMs { get; private set; }

    /// <summary>Updates where the clock jumped forward to the audio.</summary>
    public int ForwardSnaps { get; private set; }

    /// <summary>Backward snaps: the clock had run ahead of the audio and waited for it (once per wait).</summary>
    public int BackSnaps { get; private set; }

    public double P50Ms => Percentile(0.50);
    public double P99Ms => Percentile(0.99);

    public void Reset()
    {
        Array.Clear(_bins);
        Array.Clear(_binMax);
        Count = 0;
        MaxMs = 0;
        ForwardSnaps = 0;
        BackSnaps = 0;
    }

    /// <summary>Takes one frame of a running level: the body's travelled time (its start plus every
    /// <see cref="SongClock.FrameDelta"/> it moved by) against the clock's heard time. Frames where the
    /// clock holds at a start or runs without live audio are not drift and are passed over.</summary>
    public void Sample(SongClock clock, double bodyTime)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (clock.LastStep == SongClockStep.SnappedForward) ForwardSnaps++;
        else if (clock.LastStep == SongClockStep.SnappedBack) BackSnaps++;
        if (clock.IsTrackingAudio) Add(bodyTime - clock.HeardTime);
    }

    /// <summary>Adds one drift figure in seconds; its sign is dropped, a non-finite figure is ignored.</summary>
    public void Add(double driftSeconds)
    {
        if (!double.IsFinite(driftSeconds)) return;
        double ms = Math.Abs(driftSeconds) * 1000.0;
        int bin = ms >= RangeMs ? BinCount : (int)(ms * BinsPerMs);
        _bins[bin]++;
        if (ms > _binMax[bin]) _binMax[bin] = ms;
        Count++;
        if (ms > MaxMs) MaxMs = ms;
    }

    /// <summary>The drift size (ms) that a share <paramref name="q"/> (0..1) of the samples do not exceed,
    /// by nearest rank; 0 without samples.</summary>
    public double Percentile(double q)
    {
        if (Count == 0) return 0;
        q = Math.Clamp(q, 0, 1);
        long rank = Math.Max(1, (long)Math.Ceiling(q * Count));
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank) return _binMax[i];
        }
        return MaxMs;
    }

    /// <summary>The statistics key of the figures. They compare the body with the song clock's own estimate of the
    /// heard position, which the clock itself keeps close: they show how well the clock tracks, not what is seen
    /// against what is heard (the sync test measures that from outside).</summary>
    public const string StatsKey = "bodyVsClockEstimateMs";

    /// <summary>The key the same figures had before; still written for readers that know only it.</summary>
    public const string OldStatsKey = "avDriftMs";

    /// <summary>Writes the figures as the property <see cref="StatsKey"/> of the object being written, and again
    /// under <see cref="OldStatsKey"/>: <c>"bodyVsClockEstimateMs":{"p50":..,"p99":..,"max":..}</c>, in ms to two
    /// decimals.</summary>
    public void WriteStatsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        foreach (string key in (ReadOnlySpan<string>)[StatsKey, OldStatsKey])
        {
            writer.WritePropertyName(key);
            writer.WriteStartObject();
            writer.WriteNumber("p50", Round(P50Ms));
            writer.WriteNumber("p99", Round(P99Ms));
            writer.WriteNumber("max", Round(MaxMs));
            writer.WriteEndObject();
        }
    }

    /// <summary>The figures as one JSON object, under both keys.</summary>
    public string ToStatsJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            WriteStatsJson(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"drift p50 {P50Ms:0.00} ms, p99 {P99Ms:0.00} ms, max {MaxMs:0.00} ms over {Count} frames");

    private static double Round(double ms) => Math.Round(ms, 2, MidpointRounding.AwayFromZero);
}
