/*
 * Tests how a list of beat times becomes a finer grid of positions, and how that grid is used to
 * judge onsets. BeatGrid.From builds the grid; Near, Support and Supported then compare times with
 * its positions within a tolerance, and PeakPicker uses it to accept softer peaks. Times are in
 * seconds and the expected values are worked out by hand from evenly spaced beats. The empty grid
 * is checked alongside, since it must give plain answers and not fail.
 */
using Beatstair.Studio.Analysis;

namespace Beatstair.Studio.Tests.Analysis;

public class BeatGridTests
{
    /// <summary>
    /// Least gap between grid positions, in seconds; 0.09 lies between a sixteenth at 120 bpm
    /// (0.125) and one at 200 bpm (0.075).
    /// </summary>
    private const double MinSpacing = 0.09;

    /// <summary>
    /// At 200 bpm a beat lasts 0.3 s. Quarters of it, 0.075 s, are too close, and the expected step
    /// is half a beat, 0.15 s, even though thirds at 0.1 s would fit. In the third row the 0.4 s
    /// beat splits into four and the 0.2 s beat into two, both giving 0.1 s. The last beat closes
    /// the grid, so a single beat spans nothing.
    /// </summary>
    public static TheoryData<string, double[], double[]> Grids => new()
    {
        { "120 bpm: sixteenths", [1.0, 1.5, 2.0], [1.0, 1.125, 1.25, 1.375, 1.5, 1.625, 1.75, 1.875, 2.0] },
        { "200 bpm: eighths, sixteenths would be 75 ms", [1.0, 1.3, 1.6], [1.0, 1.15, 1.3, 1.45, 1.6] },
        { "each beat divided on its own", [0.0, 0.4, 0.6], [0.0, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6] },
        { "one beat: no steps", [1.0], [] },
        { "no beats", [], [] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Divides_each_beat_into_sixteenths_no_closer_than_the_spacing(string name, double[] beats, double[] expected)
    {
        var grid = BeatGrid.From(beats, 4, MinSpacing);

        // Checked before the loop, so a wrong count reports the case by name and does not end in
        // an index error.
        Assert.True(expected.Length == grid.Count, $"{name}: {grid.Count} positions");
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], grid.Times[i], 9);
        }
    }

    /// <summary>
    /// Positions run from 1.0 to 2.0 in steps of 0.125. 1.139 is 0.014 past 1.125 and counts, 1.145
    /// is 0.02 past it and does not. The tolerance also reaches beyond the last position: 2.014 is
    /// near, 2.02 is not.
    /// </summary>
    [Theory]
    [InlineData(1.125, true)]
    [InlineData(1.139, true)]
    [InlineData(1.111, true)]
    [InlineData(1.145, false)]
    [InlineData(1.19, false)]
    [InlineData(0.98, false)]
    [InlineData(2.014, true)]
    [InlineData(2.02, false)]
    public void Is_near_a_time_within_the_tolerance_of_a_position(double time, bool near)
    {
        var grid = BeatGrid.From([1.0, 1.5, 2.0], 4, MinSpacing);

        Assert.Equal(near, grid.Near(time, 0.015));
        Assert.False(BeatGrid.Empty.Near(time, 0.015));
    }

    [Fact]
    public void Measures_its_support_as_the_share_of_positions_with_an_onset()
    {
        var grid = BeatGrid.From([1.0, 1.5, 2.0], 4, MinSpacing); // nine positions
        var onsets = new[] { 0.5, 1.004, 1.13, 1.2, 1.495, 1.51, 1.99 }.Select(t => new Onset(t, 1f)).ToList();

        // 1.0, 1.125, 1.5 (two onsets near it count once) and 2.0.
        Assert.Equal(4.0 / 9, grid.Support(onsets, 0.015), 9);
        Assert.Equal(0, grid.Support([], 0.015));
        // With no positions the share would be 0 / 0, so the empty grid has to answer 0
        // explicitly.
        Assert.Equal(0, BeatGrid.Empty.Support(onsets, 0.015));
    }

    /// <summary>Sixteenths at 120 BPM from 0 to 8 s (65 positions); onsets fill them over the stretches given.</summary>
    public static TheoryData<string, double, double, double, double> LocalSupport => new()
    {
        // Every sixteenth played over the first two seconds, quarters only after it: the quarters' empty
        // sixteenths lie more than a bar from the busy stretch and drop out.
        { "busy start, quarters after", 2.0, 0.5, 0, 3.125 },
        // Quarters alone fill a quarter of the grid everywhere: under the 0.4 needed, nothing is kept.
        { "quarters throughout", 0, 0.5, double.NaN, double.NaN },
        { "sixteenths throughout", 8.0, 0.125, 0, 8 },
    };

    /// <summary>
    /// The expected 3.125 fits a window of 16 positions on either side. Around position 25 (3.125
    /// s), positions 9 to 41 hold 8 busy sixteenths and 6 quarters, 14 / 33 = 0.42, which passes
    /// 0.4. One position later it is 13 / 33 = 0.39, and the grid ends there.
    /// </summary>
    [Theory]
    [MemberData(nameof(LocalSupport))]
    public void Keeps_only_the_positions_where_the_music_around_them_plays_on_the_grid(string name, double busyUntil, double quietStep, double firstKept, double lastKept)
    {
        var beats = Enumerable.Range(0, 17).Select(i => i * 0.5).ToArray();
        var grid = BeatGrid.From(beats, 4, MinSpacing);
        var times = new List<double>();
        // Moves by sixteenths up to busyUntil and by quietStep from there. With 2.0 and 0.5 the
        // times run 1.875, 2.0, 2.5, 3.0 and so on.
        for (double t = 0; t <= 8 + 1e-9; t += t < busyUntil - 1e-9 ? 0.125 : quietStep)
        {
            // Every onset comes 4 ms late, inside the 15 ms tolerance, so matching cannot rely on
            // equal times.
            times.Add(t + 0.004);
        }
        var onsets = times.Select(t => new Onset(t, 1f)).ToList();

        var kept = grid.Supported(onsets, 0.015, 0.4, 16);

        // NaN marks a row that expects nothing kept; it needs IsNaN because NaN is not equal even
        // to itself.
        if (double.IsNaN(firstKept))
        {
            Assert.True(kept.Count == 0, $"{name}: {kept.Count} positions kept");
            return;
        }
        // The kept times are the grid's own: the first must be 0, not the onset's 0.004.
        Assert.True(Math.Abs(kept.Times[0] - firstKept) < 1e-9 && Math.Abs(kept.Times[^1] - lastKept) < 1e-9,
            $"{name}: kept {kept.Times[0]:F3} to {kept.Times[^1]:F3}");
        Assert.Empty(BeatGrid.Empty.Supported(onsets, 0.015, 0.4, 16).Times);
    }

    /// <summary>An envelope of equal peaks 0.6 high over silence: under the plain thresholds, over the grid's.</summary>
    [Fact]
    public void Lets_a_soft_peak_through_only_on_the_grid()
    {
        var settings = OnsetSettings.Default;
        var values = new float[400];
        // On the grid are 0.5, 0.625 and 1.0. The others miss it: 0.69 by 0.06 s, 1.2 by 0.05 s
        // and 1.35 by just 0.025 s, so the last fails if the picker's tolerance grows that far.
        double[] peaks = [0.5, 0.625, 0.69, 1.0, 1.2, 1.35];
        foreach (double time in peaks)
        {
            // The envelope has 200 values a second, so 0.625 s falls on index 125; rounding guards
            // against a product just below a whole number.
            values[(int)Math.Round(time * 200)] = 0.6f;
        }
        var envelope = new OnsetEnvelope(values, 200, 0);
        var grid = BeatGrid.From([0.5, 1.0, 1.5], 4, MinSpacing); // every 125 ms from 0.5 s

        var plain = PeakPicker.Pick(envelope, settings);
        var onGrid = PeakPicker.Pick(envelope, settings, grid);

        // Guards the premise: if the default thresholds no longer lie on either side of 0.6, the
        // two results below say nothing about the grid.
        Assert.True(0.6f < settings.Threshold && 0.6f > settings.GridThreshold);
        Assert.Empty(plain);
        Assert.Equal([0.5, 0.625, 1.0], onGrid.Select(o => Math.Round(o.Time, 3)));
    }
}
