/*
 * Checks that record crackle is told apart from notes, first through the whole detector and then
 * step by step. Synthetic signals mix hiss, crackles, tones and square waves at known times, drawn
 * from seeded generators so that each run sees the same samples. The later tests call the stages
 * directly: the finder locates impulses, the repair rewrites the samples under one, and the flux
 * is measured again over a stretch of frames. Each stage is compared with a clean or complete
 * result.
 */
using Beatstair.Studio.Analysis;

namespace Beatstair.Studio.Tests.Analysis;

public class CrackleTests
{
    private const double Window = 0.05;
    /// <summary>
    /// A threshold of zero turns the crackle filter off, which gives the baseline the filtered
    /// result is held against.
    /// </summary>
    private static readonly OnsetSettings Unfiltered = OnsetSettings.Default with { CrackleThreshold = 0 };

    /// <summary>Ten seconds of faint hiss with a record's crackle over it, and the crackles' times.</summary>
    private static (float[] Signal, List<double> Crackles) CrackleOverHiss(int seed, double seconds = 10)
    {
        var random = new Random(seed);
        var signal = TestSignals.Silence(seconds);
        // Hiss and crackles draw from the same generator, so swapping these calls would change
        // both for a given seed.
        TestSignals.AddHiss(signal, 0.001, random);
        var crackles = TestSignals.AddCrackles(signal, 6, 0.05, random);
        return (signal, crackles);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Crackle_over_faint_hiss_gives_no_onsets(int seed)
    {
        var (signal, crackles) = CrackleOverHiss(seed);

        var unfiltered = SongAnalyzer.DetectOnsets(signal, TestSignals.Rate, Unfiltered);
        var onsets = SongAnalyzer.DetectOnsets(signal, TestSignals.Rate);

        // The fixture shows the fault: without the filter most crackles read as onsets.
        Assert.True(unfiltered.Count >= crackles.Count / 2, $"{unfiltered.Count} onsets from {crackles.Count} crackles unfiltered");
        Assert.True(onsets.Count <= 1, $"{onsets.Count} onsets at {string.Join(", ", onsets.Take(10).Select(o => o.Time.ToString("F3")))}");
    }

    /// <summary>Plucked notes at irregular gaps, some with a crackle just before or inside their attack.</summary>
    private static (float[] Signal, List<double> Notes) PluckedNotesOverCrackle(int seed, double amplitude)
    {
        var (signal, _) = CrackleOverHiss(seed, 20);
        // A generator of its own keeps the note times and pitches independent of how many numbers
        // the hiss and crackles used up.
        var random = new Random(seed + 100);
        var notes = new List<double>();
        // Gaps run from 0.15 s to just under 0.65 s, and the last note starts before 19.5 s so
        // that its 0.3 s fit in the 20 s signal.
        for (double t = 0.5; t < 19.5; t += 0.15 + random.NextDouble() * 0.5)
        {
            // The pitch is a random semitone in two octaves from 220 Hz: step 12 gives 440 Hz and
            // the top step, 23, about 831 Hz.
            TestSignals.AddTone(signal, t, 0.3, 220 * Math.Pow(2, random.Next(24) / 12.0), amplitude, attack: 0.002);
            notes.Add(t);
        }
        for (int i = 0; i < notes.Count; i += 4)
        {
            // Every fourth note gets a crackle. As i runs 0, 4, 8, 12, the remainder cycles
            // through 0, 4, 8, so the crackle falls 0, 8 or 16 ms before the note.
            TestSignals.AddCrackle(signal, notes[i] - 0.002 * (i % 12), 0.05);
        }
        return (signal, notes);
    }

    [Theory]
    [InlineData(4, 0.3)]
    [InlineData(5, 0.1)]
    [InlineData(6, 0.05)]
    public void Plucked_notes_over_the_same_crackle_are_all_found(int seed, double amplitude)
    {
        var (signal, notes) = PluckedNotesOverCrackle(seed, amplitude);

        var onsets = SongAnalyzer.DetectOnsets(signal, TestSignals.Rate);

        var score = OnsetScorer.Score(onsets.Select(o => o.Time), notes, Window);
        // Every note must be matched, so a repair that swallowed even one attack fails here; the
        // precision below limits the extra onsets.
        Assert.Equal(notes.Count, score.Matched);
        Assert.True(score.Precision >= 0.97, $"P {score.Precision:F3}: {score.Detected} detected for {score.Reference} notes");
    }

    [Theory]
    [InlineData("a crackle over hiss", true)]
    [InlineData("two crackles 5 ms apart", true)]
    [InlineData("a click of the click track", false)]
    [InlineData("a square wave", false)]
    [InlineData("a low square wave", false)]
    public void Takes_only_sub_millisecond_impulses_for_crackle(string name, bool found)
    {
        var signal = TestSignals.Silence(2);
        var random = new Random(7);
        TestSignals.AddHiss(signal, 0.001, random);
        const double At = 1.25;
        switch (name)
        {
            case "a crackle over hiss":
                TestSignals.AddCrackle(signal, At, 0.05);
                break;
            case "two crackles 5 ms apart":
                TestSignals.AddCrackle(signal, At, 0.05);
                TestSignals.AddCrackle(signal, At + 0.005, -0.03);
                break;
            case "a click of the click track":
                TestSignals.AddNoise(signal, At, 0.5, 0.003, 0.02, random, highPass: false);
                break;
            case "a square wave":
                AddSquare(signal, 1.0, 0.5, 440, 0.2);
                break;
            case "a low square wave":
                AddSquare(signal, 1.0, 0.5, 55, 0.2);
                break;
        }

        var impulses = ImpulseFinder.Find(signal, TestSignals.Rate, OnsetSettings.Default.CrackleThreshold);

        // A wave's first and last edge have a neighbour on one side only; its middle must never count.
        var inMiddle = impulses.Where(i => i.Start > 1.02 * TestSignals.Rate && i.Start < 1.48 * TestSignals.Rate).ToList();
        Assert.Equal(found, inMiddle.Count > 0);
        // Where nothing should be found the list is empty and this passes trivially. Otherwise
        // each impulse must start within two samples of a crackle; the second place, 5 ms on,
        // matters only to the row with two.
        Assert.All(inMiddle, i => Assert.True(Math.Abs(i.Start - At * TestSignals.Rate) <= 2 || Math.Abs(i.Start - (At + 0.005) * TestSignals.Rate) <= 2, $"impulse at {i.Start}"));
    }

    /// <summary>
    /// Adds the sign of a sine to what is already there, starting on the positive half. The signal
    /// must be long enough to hold the whole wave, since the index is not clamped.
    /// </summary>
    private static void AddSquare(float[] signal, double time, double length, double frequency, double amplitude)
    {
        int start = (int)Math.Round(time * TestSignals.Rate);
        for (int i = 0; i < length * TestSignals.Rate; i++)
        {
            signal[start + i] += (float)(Math.Sin(2 * Math.PI * frequency * i / TestSignals.Rate) >= 0 ? amplitude : -amplitude);
        }
    }

    [Fact]
    public void A_repaired_crackle_leaves_the_music_under_it()
    {
        var clean = TestSignals.Silence(1);
        TestSignals.AddTone(clean, 0.1, 0.8, 330, 0.3, attack: 0.01);
        TestSignals.AddHiss(clean, 0.0005, new Random(9));
        // The copy takes the crackle while the clean signal stays untouched as the reference for
        // the repair.
        var signal = (float[])clean.Clone();
        TestSignals.AddCrackle(signal, 0.5, 0.1);

        var impulse = Assert.Single(ImpulseFinder.Find(signal, TestSignals.Rate, OnsetSettings.Default.CrackleThreshold));
        // Repair works in place on the signal and reports whether it changed it, so a refusal
        // fails the test before the samples are compared.
        Assert.True(new ImpulseRepair(TestSignals.Rate).Repair(signal, impulse, OnsetSettings.Default.CrackleThreshold));

        int at = TestSignals.Rate / 2;
        // Compares 150 samples, from 50 before the crackle's start to 99 after it, so damage
        // beside the crackle counts as well.
        double worst = Enumerable.Range(at - 50, 150).Max(i => Math.Abs(signal[i] - clean[i]));
        Assert.True(worst < 0.01, $"off by {worst:F4} around the crackle (the crackle was 0.1)");
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(300, 340)]
    [InlineData(1180, 1201)]
    public void Measuring_a_stretch_again_gives_the_values_of_the_whole_pass(int from, int to)
    {
        var (signal, _, _) = TestSignals.DrumLoop(128, 6);
        var settings = OnsetSettings.Default;
        var whole = SpectralFlux.Compute(signal, TestSignals.Rate, settings).Values;
        var values = (float[])whole.Clone();
        // Overwrites the stretch, with its end exclusive, so that frames Recompute fails to write
        // stay at -1 and show up in the comparison. The last row may reach past the final frame,
        // hence the clamp.
        Array.Fill(values, -1f, from, Math.Min(to, values.Length) - from);

        SpectralFlux.Recompute([signal], TestSignals.Rate, settings, values, [(from, to)]);

        // The equality is exact, with no tolerance: measured frames must come out bit for bit the
        // same, and frames outside the stretch must be left alone.
        Assert.Equal(whole, values);
    }
}
