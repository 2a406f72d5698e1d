/*
 * Checks the drift statistics in two ways: by feeding figures straight to Add, and by sampling a
 * real SongClock driven by a ScriptedAudio. Percentiles come from a histogram, so they are
 * compared to within one bin, while the count and the maximum are held to exact or near-exact
 * figures. The last tests pin the JSON, both as a document of its own and as properties written
 * into an object the caller has open.
 */
using System.Text;
using System.Text.Json;
using Beatstair.Engine.Audio;

namespace Beatstair.Engine.Tests.Audio;

public class DriftStatsTests
{
    /// <summary>
    /// Add takes seconds while the tables are in milliseconds, hence the division; 3.25 goes in as
    /// 0.00325.
    /// </summary>
    private static DriftStats Of(IEnumerable<double> driftsMs)
    {
        var stats = new DriftStats();
        foreach (double ms in driftsMs) stats.Add(ms / 1000);
        return stats;
    }

    /// <summary>
    /// Percentiles follow the rank in the sorted sizes: of 1 to 100, the 50th is 50 and the 99th is
    /// 99. With 199 steady frames and one hitch of 250, the 99% rank is 198 of 200, still a steady
    /// frame, so the hitch shows only in the maximum.
    /// </summary>
    public static TheoryData<string, double[], double, double, double> Samples => new()
    {
        // name, drifts (ms), p50, p99, max
        { "none", [], 0, 0, 0 },
        { "all zero", [0, 0, 0, 0], 0, 0, 0 },
        { "one sample", [3.25], 3.25, 3.25, 3.25 },
        { "1 to 100 ms", Enumerable.Range(1, 100).Select(i => (double)i).ToArray(), 50, 99, 100 },
        { "signs are dropped", [-4, 4, -4, 4, -1], 4, 4, 4 },
        { "one hitch among steady frames", [.. Enumerable.Repeat(1.0, 199), 250.0], 1, 1, 250 },
        { "beyond the histogram", [300, 400, 500], 400, 500, 500 },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void PercentilesAndMaximumOfTheDriftSizes(string name, double[] driftsMs, double p50, double p99, double max)
    {
        var stats = Of(driftsMs);
        Assert.Equal(driftsMs.Length, stats.Count);
        Assert.Equal(max, stats.MaxMs, 9);
        // Within a bin of the true figure, never below it; beyond the histogram only the maximum is known.
        double upTo = DriftStats.BinWidthMs;
        if (p50 >= DriftStats.RangeMs) Assert.Equal(max, stats.P50Ms, 9);
        else Assert.InRange(stats.P50Ms, p50 - 1e-9, p50 + upTo);
        if (p99 >= DriftStats.RangeMs) Assert.Equal(max, stats.P99Ms, 9);
        else Assert.InRange(stats.P99Ms, p99 - 1e-9, p99 + upTo);
        // This order must hold for an empty set too, where all three are 0.
        Assert.True(stats.P50Ms <= stats.P99Ms && stats.P99Ms <= stats.MaxMs, name);
    }

    [Fact]
    public void NonFiniteFiguresAreIgnoredAndResetStartsAfresh()
    {
        var stats = Of([5, 7]);
        stats.Add(double.NaN);
        stats.Add(double.PositiveInfinity);
        // NaN and infinity must not even be counted, or they would shift the percentile ranks.
        Assert.Equal(2, stats.Count);
        stats.Reset();
        Assert.Equal(0, stats.Count);
        Assert.Equal(0, stats.MaxMs);
        Assert.Equal(0, stats.P99Ms);
        stats.Add(0.002);
        // The earlier maximum was 7, so reading 2 here shows that Reset cleared it rather than
        // leaving it to win.
        Assert.Equal(2, stats.MaxMs, 9);
        Assert.InRange(stats.P50Ms, 2, 2 + DriftStats.BinWidthMs);
    }

    [Fact]
    public void SamplingSkipsHoldsAndFreeRunningAndCountsSnaps()
    {
        var clock = new SongClock();
        var audio = new ScriptedAudio();
        var stats = new DriftStats();
        const double dt = 1.0 / 60;
        audio.Play(12.0);
        clock.Start(12.5);
        // The body starts at the clock's own time and adds up FrameDelta, as a moving player
        // would, so any gap comes from the clock holding back while the audio is elsewhere.
        double body = clock.JudgeTime;
        void Frame()
        {
            audio.Advance(dt);
            clock.Update(dt, audio.Reported, audio.Playing);
            body += clock.FrameDelta;
            stats.Sample(clock, body);
        }

        // Half a second of holding at the revive's start is not drift.
        while (clock.IsHolding) Frame();
        int afterHold = stats.Count;
        // The loop's last frame is the one that ends the hold, and that frame is already sampled.
        Assert.Equal(1, afterHold);
        for (int i = 0; i < 30; i++) Frame();
        // The forward jump is passed on whole in FrameDelta, so the body lands on the audio at
        // once and the snap adds no drift.
        audio.Shift(0.05);
        Frame();
        audio.Shift(-0.05);
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(1, stats.ForwardSnaps);
        Assert.Equal(1, stats.BackSnaps);
        Assert.Equal(0, stats.P50Ms, 9);
        // Caught at the frame of the backward snap: the audio had fallen 50 ms back, less the frame it played.
        Assert.Equal(50 - dt * 1000, stats.MaxMs, 6);
        int beforeEnd = stats.Count;
        audio.Stop();
        // With the audio stopped the clock runs on frame time alone and has nothing to be compared
        // with, so the count must stand still.
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(beforeEnd, stats.Count);
    }

    [Fact]
    public void StatsJsonCarriesTheThreeFiguresUnderANameSayingTheyAreTheClocksOwnEstimate()
    {
        // The values run from 0.0 to 9.9 in steps of 0.1, ten times over, so the maximum is
        // exactly 9.9.
        var stats = Of(Enumerable.Range(0, 1000).Select(i => i % 100 / 10.0));
        using var doc = JsonDocument.Parse(stats.ToStatsJson());
        // Both names carry the same object, and their order is pinned as well.
        Assert.Equal(["bodyVsClockEstimateMs", "avDriftMs"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(doc.RootElement.GetProperty("avDriftMs").ToString(), doc.RootElement.GetProperty("bodyVsClockEstimateMs").ToString());
        var drift = doc.RootElement.GetProperty("bodyVsClockEstimateMs");
        Assert.Equal(["p50", "p99", "max"], drift.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Math.Round(stats.P50Ms, 2), drift.GetProperty("p50").GetDouble());
        Assert.Equal(Math.Round(stats.P99Ms, 2), drift.GetProperty("p99").GetDouble());
        Assert.Equal(9.9, drift.GetProperty("max").GetDouble());
    }

    [Fact]
    public void StatsJsonWritesIntoALargerObject()
    {
        var stats = Of([1.5]);
        using var stream = new MemoryStream();
        // The writer buffers, so it has to be disposed before the stream is read below.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteNumber("frames", 1);
            stats.WriteStatsJson(writer);
            writer.WriteString("song", "demo");
            writer.WriteEndObject();
        }
        // A single sample makes all three figures exactly 1.5, which allows the whole text to be
        // compared, including the commas around the inserted properties.
        Assert.Equal("""{"frames":1,"bodyVsClockEstimateMs":{"p50":1.5,"p99":1.5,"max":1.5},"avDriftMs":{"p50":1.5,"p99":1.5,"max":1.5},"song":"demo"}""", Encoding.UTF8.GetString(stream.ToArray()));
    }
}
