/*
 * Pins down the scorer that the onset and beat tests rely on: one-to-one matching of times within
 * a window, the figures derived from the counts, and the reading of time lists from text. Matching
 * is checked on small hand-made cases and then against MaximumMatching, an independent exhaustive
 * matcher, on random input. ReadTimes is given both plain lines and JSON beat data, and must throw
 * on text it cannot read as times.
 */
using Beatstair.Studio.Analysis;

namespace Beatstair.Studio.Tests.Analysis;

public class OnsetScorerTests
{
    /// <summary>
    /// In the greedy case 1.04 is within reach of both 1.0 and 1.08, but 1.09 only of 1.08. Pairing
    /// 1.04 with 1.08 would strand 1.09, so 1.04 must take 1.0. The edge case needs some slack,
    /// since 1.05 - 1.0 comes out slightly above 0.05 in doubles.
    /// </summary>
    [Theory]
    [InlineData("identical", new[] { 1.0, 2.0, 3.0 }, new[] { 1.0, 2.0, 3.0 }, 3)]
    [InlineData("inside the window either side", new[] { 0.96, 2.04 }, new[] { 1.0, 2.0 }, 2)]
    [InlineData("the window's edge counts", new[] { 1.05 }, new[] { 1.0 }, 1)]
    [InlineData("just outside the window", new[] { 1.051 }, new[] { 1.0 }, 0)]
    [InlineData("two detections cannot share one reference", new[] { 0.98, 1.02 }, new[] { 1.0 }, 1)]
    [InlineData("one detection cannot serve two references", new[] { 1.03 }, new[] { 1.0, 1.06 }, 1)]
    [InlineData("the greedy pair would block a second match", new[] { 1.04, 1.09 }, new[] { 1.0, 1.08 }, 2)]
    [InlineData("unsorted input", new[] { 3.0, 1.0, 2.0 }, new[] { 2.0, 3.0, 1.0 }, 3)]
    [InlineData("nothing detected", new double[0], new[] { 1.0 }, 0)]
    public void Matches_one_to_one_within_the_window(string name, double[] detected, double[] reference, int matched)
    {
        var score = OnsetScorer.Score(detected, reference, 0.05);

        Assert.True(matched == score.Matched, $"{name}: {score.Matched} matched");
        Assert.Equal(detected.Length, score.Detected);
        Assert.Equal(reference.Length, score.Reference);
    }

    /// <summary>
    /// Two empty lists count as full agreement, 1 and 1, while one empty list scores 0 on both
    /// figures, even where the plain ratio would be 0/0.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 4, 0.8, 1.0)]
    [InlineData(0, 0, 0, 1.0, 1.0)]
    [InlineData(0, 3, 0, 0.0, 0.0)]
    [InlineData(0, 0, 3, 0.0, 0.0)]
    public void Derives_precision_recall_and_f_measure(int matched, int detected, int reference, double precision, double recall)
    {
        var score = new OnsetScore(matched, detected, reference);

        Assert.Equal(precision, score.Precision, 1e-12);
        Assert.Equal(recall, score.Recall, 1e-12);
        double f = precision + recall == 0 ? 0 : 2 * precision * recall / (precision + recall);
        Assert.Equal(f, score.FMeasure, 1e-12);
    }

    [Fact]
    public void Finds_as_many_matches_as_an_exhaustive_matching()
    {
        var random = new Random(42);
        for (int round = 0; round < 200; round++)
        {
            // Up to eight times rounded to hundredths, so duplicates, empty lists and distances
            // right at the 0.1 window can occur.
            var detected = Enumerable.Range(0, random.Next(0, 9)).Select(_ => Math.Round(random.NextDouble(), 2)).ToArray();
            var reference = Enumerable.Range(0, random.Next(0, 9)).Select(_ => Math.Round(random.NextDouble(), 2)).ToArray();

            var score = OnsetScorer.Score(detected, reference, 0.1);

            Assert.Equal(MaximumMatching(detected, reference, 0.1), score.Matched);
        }
    }

    [Fact]
    public void Reads_times_one_per_line_with_comments_and_extra_columns()
    {
        // One string covers a comment, a blank line, a Windows line ending, extra columns after a
        // space or a tab, and exponent notation.
        var times = OnsetScorer.ReadTimes("# onsets\n0.5\n\n1.250 extra\r\n2e0\t7\n");

        Assert.Equal(new[] { 0.5, 1.25, 2.0 }, times);
    }

    [Fact]
    public void Reads_the_times_of_a_beat_file()
    {
        var times = OnsetScorer.ReadTimes("""{"m_Data":[{"time":1.0,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":0},{"time":1.5,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":0}]}""");

        Assert.Equal(new[] { 1.0, 1.5 }, times);
    }

    [Theory]
    [InlineData("1.0\nabc\n")]
    [InlineData("{\"m_Data\":[{\"pos\":{}}]}")]
    [InlineData("{\"beats\":[]}")]
    [InlineData("{\"m_Data\":[")]
    [InlineData("NaN\n")]
    [InlineData("{\"m_Data\":[{\"ti\\ud800me\":1.5}]}")]
    [InlineData("{\"m_D\\udc00\":[]}")]
    public void Refuses_text_that_holds_no_times(string text)
    {
        // Throws accepts the exact type only, so a JSON parser's own exception must not escape for
        // truncated text or for names with broken surrogate escapes.
        Assert.Throws<FormatException>(() => OnsetScorer.ReadTimes(text));
    }

    /// <summary>Augmenting paths over every pair within the window.</summary>
    private static int MaximumMatching(double[] detected, double[] reference, double window)
    {
        // Holds the index of the detection that owns each reference, or -1 while it is free.
        var partner = new int[reference.Length];
        Array.Fill(partner, -1);
        int matched = 0;
        for (int d = 0; d < detected.Length; d++)
        {
            // Each detection searches with a fresh seen array. A successful search adds exactly
            // one pair, even when it moves earlier ones.
            if (Augment(d, new bool[reference.Length]))
            {
                matched++;
            }
        }
        return matched;

        bool Augment(int d, bool[] seen)
        {
            for (int r = 0; r < reference.Length; r++)
            {
                // The slack absorbs rounding: 0.4 - 0.3 comes out just above 0.1 in doubles.
                if (!seen[r] && Math.Abs(detected[d] - reference[r]) <= window + 1e-9)
                {
                    seen[r] = true;
                    // Takes a free reference, or one whose owner can move elsewhere. With
                    // detections 0.50 and 0.42, references 0.50 and 0.58 and window 0.1, the first
                    // takes 0.50; the second then pushes it on to 0.58, and both match. Marking
                    // references as seen stops this recursion from circling.
                    if (partner[r] < 0 || Augment(partner[r], seen))
                    {
                        partner[r] = d;
                        return true;
                    }
                }
            }
            return false;
        }
    }
}
