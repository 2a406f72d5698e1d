/*
 * Checks how a string tween fills in its end text over time, with and without scramble characters
 * in place of the part not yet revealed. Most cases start a tween on the inherited `Probe`,
 * advance the inherited manager with `Step` and compare the resulting string. Easing is linear
 * wherever the letters at a mid-point matter, so elapsed time over duration is the fraction
 * revealed. Two cases leave that path: one asks the manager for scramble indices directly, the
 * other builds its own seeded managers.
 */
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class TextTests : TweenFixture
{
    private const string Digits = "1234567890";

    private Tween Text(string end, float duration, ScrambleMode scramble = ScrambleMode.None, string? chars = null) =>
        Tween.To(Probe, static p => p.Text, static (p, t) => p.Text = t, end, duration, scramble, chars);

    /// <summary>
    /// The count is length times progress, with halves going to the even neighbour: 4 × 0.375 = 1.5
    /// shows 2 letters, and 4 × 0.625 = 2.5 also shows 2. The times are exact binary fractions, so
    /// the products land precisely on the half.
    /// </summary>
    [Theory]
    [InlineData("abcd", 0.125f, "")]
    [InlineData("abcd", 0.375f, "ab")]
    [InlineData("abcd", 0.625f, "ab")]
    [InlineData("abcd", 0.875f, "abcd")]
    [InlineData("ab", 0.25f, "")]
    [InlineData("ab", 0.75f, "ab")]
    [InlineData("abcdefghijk", 0.5f, "abcdef")]
    public void The_revealed_count_rounds_halves_to_even(string end, float time, string expected)
    {
        Text(end, 1f).SetEase(Ease.Linear);
        Step(time);
        Assert.Equal(expected, Probe.Text);
    }

    [Fact]
    public void Scramble_fills_the_unrevealed_part_with_a_rotated_run_of_the_shuffled_set()
    {
        const string end = "98765432101234567890";
        Probe.Text = "old text is ignored";
        Text(end, 1f, ScrambleMode.Custom, Digits).SetEase(Ease.Linear);
        Step(0.125f);

        string shown = Probe.Text;
        Assert.Equal(end.Length, shown.Length);
        // 20 × 0.125 = 2.5 rounds to 2, which leaves 18 scrambled characters.
        int revealed = (int)Math.Round(end.Length * 0.125, MidpointRounding.ToEven);
        Assert.Equal(end[..revealed], shown[..revealed]);
        string tail = shown[revealed..];
        Assert.All(tail, c => Assert.Contains(c, Digits));
        // The first ten use each digit once and the run then repeats with period ten, so the first
        // 8 characters equal the last 8.
        Assert.Equal(10, tail[..10].Distinct().Count());
        Assert.Equal(tail[..(tail.Length - 10)], tail[10..]);
    }

    [Fact]
    public void The_scramble_changes_every_frame()
    {
        // Thirty frames reach only 0.3 of a letter, so index 0 stays scrambled throughout. The
        // '\0' start value is not in the set, so the first comparison passes.
        Text("0000000000", 10f, ScrambleMode.Custom, Digits).SetEase(Ease.Linear);
        char previous = '\0';
        for (int frame = 0; frame < 30; frame++)
        {
            Step(0.01f);
            Assert.NotEqual(previous, Probe.Text[0]);
            previous = Probe.Text[0];
        }
    }

    [Fact]
    public void Scramble_start_indices_never_repeat_from_one_call_to_the_next_whichever_tween_asks()
    {
        var seen = new HashSet<int>();
        int previous = Manager.NextScrambleIndex(10);
        for (int i = 0; i < 500; i++)
        {
            // Mixing lengths shows that the last index is remembered across calls, not per set.
            int length = i % 3 == 0 ? 4 : 10;
            int index = Manager.NextScrambleIndex(length);
            Assert.InRange(index, 0, length - 1);
            Assert.NotEqual(previous, index);
            seen.Add(index);
            previous = index;
        }
        Assert.Equal(10, seen.Count);
    }

    [Fact]
    public void A_completed_scramble_shows_exactly_the_target()
    {
        Text("1500", 1.5f, ScrambleMode.Custom, Digits).SetEase(Ease.Linear);
        Step(0.25f, 6);
        Assert.Equal("1500", Probe.Text);
    }

    [Fact]
    public void A_single_character_set_still_scrambles()
    {
        // A one-character set has only index 0, so here the start index has to repeat.
        Text("abcd", 1f, ScrambleMode.Custom, "*").SetEase(Ease.Linear);
        Step(0.25f);
        Assert.Equal("a***", Probe.Text);
    }

    [Fact]
    public void The_same_seed_gives_the_same_scramble()
    {
        string Run()
        {
            // `Step` drives the fixture's manager, so this one is made current before the tween is
            // created and is updated by hand.
            var manager = new TweenManager(new Random(99));
            TweenManager.Current = manager;
            var probe = new Probe();
            Tween.To(probe, static p => p.Text, static (p, t) => p.Text = t, "123456", 1f, ScrambleMode.Custom, Digits);
            var frames = new List<string>();
            for (int i = 0; i < 5; i++)
            {
                manager.Update(0.05f, 0.05f);
                frames.Add(probe.Text);
            }
            return string.Join("|", frames);
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// At half time 1.5 letters round to 2, and three old letters remain: 5 in total, between the
    /// old 6 and the new 3. With a longer end text, the old letters keep their positions until they
    /// are overwritten.
    /// </summary>
    [Theory]
    [InlineData("zzzzzz", "abc", 0.5f, "abzzz")]
    [InlineData("zzzzzz", "abc", 1f, "abc")]
    [InlineData("xy", "abcd", 0.25f, "ay")]
    [InlineData("xy", "abcd", 0.75f, "abc")]
    public void Without_scramble_the_old_text_shows_behind_and_a_longer_one_shrinks(string old, string end,
        float time, string expected)
    {
        Probe.Text = old;
        Text(end, 1f).SetEase(Ease.Linear);
        Step(time);
        Assert.Equal(expected, Probe.Text);
    }

    [Theory]
    [InlineData(0.5f, "Score: 4")]
    [InlineData(1f, "Score: 42")]
    public void Relative_text_is_revealed_after_the_old_text(float time, string expected)
    {
        Probe.Text = "Score: ";
        Text("42", 1f).SetEase(Ease.Linear).SetRelative();
        Step(time);
        Assert.Equal(expected, Probe.Text);
    }

    [Fact]
    public void Custom_scramble_without_characters_is_reported_and_reveals_plainly()
    {
        // An empty set logs a warning instead of throwing, and the tween runs on as if
        // unscrambled.
        Text("abcd", 1f, ScrambleMode.Custom, "").SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal("ab", Probe.Text);
        Assert.Contains(Warnings, w => w.Contains("scramble"));
    }
}
