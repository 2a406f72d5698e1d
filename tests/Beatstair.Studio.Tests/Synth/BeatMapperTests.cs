/*
 * Tests how BeatMapper.Map chooses corners, as sample positions, from a song's accents, its
 * sections and a difficulty from 0 to 1. Most tests feed it DenseSong, which offers far more
 * accents than a map can use, so the result shows the mapper's own spacing and preferences. The
 * last tests run the built-in songs through SongPlan and hold the finished maps to similar rules.
 * KindAt and Density relate corners back to the sections they fall in.
 */
using Beatstair.Studio.Synth;
using Beatstair.Studio.Synth.Mapping;
using Beatstair.Studio.Synth.Music;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Tests.Synth;

public class BeatMapperTests
{
    /// <summary>
    /// Samples per second. Positions are whole samples, so dividing by this gives seconds.
    /// </summary>
    private const int Rate = 44100;
    private static readonly BeatMapper Mapper = new(BeatMapRules.Standard);

    /// <summary>
    /// Five tempos by three difficulties give fifteen cases to each test that uses them.
    /// </summary>
    public static TheoryData<int, float> TemposAndDifficulties()
    {
        var data = new TheoryData<int, float>();
        foreach (int bpm in new[] { 90, 120, 150, 170, 200 })
        {
            foreach (float difficulty in new[] { 0f, 0.5f, 1f })
            {
                data.Add(bpm, difficulty);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TemposAndDifficulties))]
    public void Every_leg_holds_a_ground_tile_and_the_first_corner_leaves_time(int bpm, float difficulty)
    {
        var (accents, sections) = DenseSong(bpm, 64);

        var beats = Mapper.Map(accents, sections, difficulty);

        Assert.NotEmpty(beats);
        // The first corner may not come before 1.5 s, which is sample 66150.
        Assert.True(beats[0] >= 1.5 * Rate, $"first corner at {beats[0] / (double)Rate:F3} s");
        for (int i = 1; i < beats.Count; i++)
        {
            double gap = (beats[i] - beats[i - 1]) / (double)Rate;
            // Time multiplied by speed is the length of the leg between two corners, which must be
            // at least one ground tile.
            Assert.True(gap * BeatMapRules.BodySpeed >= BeatMapRules.GroundTile, $"leg {i} is {gap * BeatMapRules.BodySpeed:F3} units");
            // The section of the earlier corner sets the limit, so a gap that starts in a chorus
            // and ends in a break is still held to 0.34 s. The "or" joins the two section kinds
            // inside the pattern, so the difficulty condition covers both.
            bool hard = difficulty >= 0.5f && KindAt(sections, beats[i - 1]) is SectionKind.Chorus or SectionKind.Build;
            // The tiny allowance absorbs floating-point rounding in the division.
            Assert.True(gap >= (hard ? 0.34 : 0.40) - 1e-9, $"gap {gap:F3} s after corner {i - 1} in a {KindAt(sections, beats[i - 1])}");
        }
    }

    [Theory]
    [MemberData(nameof(TemposAndDifficulties))]
    public void Corners_are_accents_in_time_order(int bpm, float difficulty)
    {
        var (accents, sections) = DenseSong(bpm, 32);
        var samples = accents.Select(a => a.Sample).ToHashSet();

        var beats = Mapper.Map(accents, sections, difficulty);

        Assert.All(beats, beat => Assert.Contains(beat, samples));
        Assert.Equal(beats.OrderBy(b => b), beats);
        // Together with the sorted order above, no duplicates means strictly rising positions.
        Assert.Equal(beats.Count, beats.Distinct().Count());
    }

    [Theory]
    [InlineData(100)]
    [InlineData(128)]
    [InlineData(170)]
    public void Harder_songs_get_more_corners(int bpm)
    {
        var (accents, sections) = DenseSong(bpm, 64);

        int easy = Mapper.Map(accents, sections, 0f).Count;
        int middle = Mapper.Map(accents, sections, 0.5f).Count;
        int hard = Mapper.Map(accents, sections, 1f).Count;

        // The accents and sections are the same in all three runs, so difficulty alone has to
        // raise the count, and strictly at each step.
        Assert.True(easy < middle && middle < hard, $"corners {easy}, {middle}, {hard}");
    }

    [Theory]
    [InlineData(100, 0f)]
    [InlineData(140, 0.5f)]
    [InlineData(170, 1f)]
    public void Choruses_are_denser_than_intros_and_breaks(int bpm, float difficulty)
    {
        var (accents, sections) = DenseSong(bpm, 64);

        var beats = Mapper.Map(accents, sections, difficulty);

        // Density is in corners per second, so the comparison holds although the form has two
        // choruses and only one intro and one break.
        double chorus = Density(beats, sections, SectionKind.Chorus);
        Assert.True(chorus > Density(beats, sections, SectionKind.Intro), "chorus against intro");
        Assert.True(chorus > Density(beats, sections, SectionKind.Break), "chorus against break");
        Assert.True(Density(beats, sections, SectionKind.Verse) > Density(beats, sections, SectionKind.Break), "verse against break");
    }

    [Fact]
    public void Strong_accents_win_over_weak_ones_near_the_aim()
    {
        // Half a second, or 22050 samples. An accent falls on each beat and half beat, but only
        // every other beat is strong, so strong ones make up 30 of 120.
        int beat = Rate / 2;
        var accents = new List<Accent>();
        for (int i = 0; i < 60; i++)
        {
            accents.Add(new Accent(2 * Rate + i * beat, i % 2 == 0 ? 1f : 0.2f));
            accents.Add(new Accent(2 * Rate + i * beat + beat / 2, 0.2f));
        }

        var sections = new List<MapSection> { new(0, 40 * Rate, SectionKind.Verse) };
        var beats = Mapper.Map(accents.OrderBy(a => a.Sample).ToList(), sections, 0f);

        int strong = beats.Count(b => accents.First(a => a.Sample == b).Strength >= 1f);
        // Picking without regard to strength would land on strong accents about a quarter of the
        // time, so 80 percent shows a real preference.
        Assert.True(strong >= beats.Count * 0.8, $"{strong} of {beats.Count} corners on strong accents");
    }

    [Fact]
    public void No_accents_or_only_early_ones_give_an_empty_map()
    {
        var sections = new List<MapSection> { new(0, 10 * Rate, SectionKind.Verse) };

        Assert.Empty(Mapper.Map([], sections, 0.5f));
        // These accents lie at 0.5 s and 1 s, both before the 1.5 s at which a first corner is
        // allowed, so none can be used.
        Assert.Empty(Mapper.Map([new Accent(Rate / 2, 1f), new Accent(Rate, 1f)], sections, 0.5f));
    }

    /// <summary>
    /// Ids rather than song objects, so each case is named by a plain string; the test looks its
    /// song up again.
    /// </summary>
    public static TheoryData<string> SongIds => [.. SongBook.All.Select(s => s.Id)];

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Built_in_maps_keep_the_rules_and_fall_on_the_song_s_own_attacks(string id)
    {
        var song = SongBook.All.Single(s => s.Id == id);
        var plan = SongPlan.Create(song, SongBook.Difficulty(song));
        var attacks = AccentCollector.Collect(plan.Composition).Select(a => a.Sample).ToHashSet();

        Assert.True(plan.Beats.Count >= 40, $"{plan.Beats.Count} corners");
        Assert.True(plan.Beats[0] >= 1.5 * Rate);
        Assert.All(plan.Beats, beat => Assert.Contains(beat, attacks));
        for (int i = 1; i < plan.Beats.Count; i++)
        {
            // The lower of the two gap limits, 0.34 s or 14994 samples, is applied throughout,
            // whatever the section or difficulty.
            Assert.True(plan.Beats[i] - plan.Beats[i - 1] >= 0.34 * Rate, $"gap before corner {i}");
        }

        Assert.True(plan.Beats[^1] < plan.Composition.TotalSamples, "last corner inside the audio");
    }

    [Fact]
    public void Built_in_maps_grow_denser_with_price()
    {
        var rates = SongBook.All
            .OrderBy(s => s.Price)
            .Select(s => SongPlan.Create(s, SongBook.Difficulty(s)))
            .Select(p => p.Beats.Count / (double)p.LengthSeconds)
            .ToList();

        // With an odd number of songs the middle one counts in the harder half, because the
        // division rounds down.
        double easiestHalf = rates.Take(rates.Count / 2).Average();
        double hardestHalf = rates.Skip(rates.Count / 2).Average();
        Assert.True(hardestHalf > easiestHalf * 1.3, $"corners per second {easiestHalf:F2} against {hardestHalf:F2}");
    }

    /// <summary>An accent on every sixteenth, strongest on beats, over a form of every section kind.</summary>
    private static (List<Accent> Accents, List<MapSection> Sections) DenseSong(int bpm, int bars)
    {
        var timing = new Timing(bpm, Rate, Rate / 4, 0);
        var form = new[] { SectionKind.Intro, SectionKind.Verse, SectionKind.Build, SectionKind.Chorus, SectionKind.Break, SectionKind.Chorus, SectionKind.Outro };
        // Whole bars only: 64 bars over 7 sections gives 9 each, 63 in all, and 32 gives 4 each,
        // 28 in all. The accents below use the same product, so they end where the sections do.
        int barsEach = Math.Max(1, bars / form.Length);
        var sections = new List<MapSection>();
        for (int i = 0; i < form.Length; i++)
        {
            // Each section ends on the sample where the next begins, so the half-open ranges used
            // by KindAt and Density cover the form without gaps or overlaps.
            sections.Add(new MapSection(timing.BarToSample(i * barsEach), timing.BarToSample((i + 1) * barsEach), form[i]));
        }

        var accents = new List<Accent>();
        for (int step = 0; step < form.Length * barsEach * Timing.StepsPerBar; step++)
        {
            // The widest step is tested first, since a multiple of 16 is also a multiple of 4 and
            // 2. Steps 0, 4, 2 and 1 get 1.2, 0.9, 0.5 and 0.3.
            float strength = step % 16 == 0 ? 1.2f : step % 4 == 0 ? 0.9f : step % 2 == 0 ? 0.5f : 0.3f;
            accents.Add(new Accent(timing.StepToSample(step), strength));
        }

        return (accents, sections);
    }

    /// <summary>
    /// A sample outside every section is given the last section's kind.
    /// </summary>
    private static SectionKind KindAt(List<MapSection> sections, int sample) =>
        sections.FirstOrDefault(s => sample >= s.StartSample && sample < s.EndSample, sections[^1]).Kind;

    /// <summary>
    /// Divides by the total length of the sections of this kind, so the form must contain at least
    /// one; DenseSong includes each kind asked for here.
    /// </summary>
    private static double Density(List<int> beats, List<MapSection> sections, SectionKind kind)
    {
        var chosen = sections.Where(s => s.Kind == kind).ToList();
        double seconds = chosen.Sum(s => (s.EndSample - s.StartSample) / (double)Rate);
        int count = beats.Count(b => chosen.Any(s => b >= s.StartSample && b < s.EndSample));
        return count / seconds;
    }
}
