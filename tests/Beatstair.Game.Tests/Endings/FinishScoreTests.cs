using Beatstair.Game.Level;

namespace Beatstair.Game.Tests.Endings;

/// <summary>Score, percentage and stars of a finish, in 32-bit floats with halves rounded to even.</summary>
public sealed class FinishScoreTests
{
    [Theory]
    [InlineData(300, 0, 0, 300, 99900, 99.9f, 3)] // each beat worth 333
    [InlineData(50, 30, 20, 100, 89500, 89.5f, 3)]
    [InlineData(40, 30, 30, 100, 86500, 86.5f, 3)]
    [InlineData(20, 40, 40, 100, 82000, 82f, 2)]
    [InlineData(85, 0, 0, 100, 85000, 85f, 3)] // the three-star line itself
    [InlineData(75, 0, 0, 100, 75000, 75f, 2)] // the two-star line itself
    [InlineData(74, 1, 0, 100, 74850, 74.85f, 1)]
    [InlineData(0, 0, 0, 100, 0, 0f, 1)]
    [InlineData(0, 0, 1, 7, 10000, 10f, 1)] // 14285 x 0.7 makes 9999.5 in floats: the half goes up to the even 10000
    [InlineData(0, 0, 3, 7, 29998, 29.998001f, 1)] // 29998.5: the half goes down to the even 29998
    public void A_finish_scores_each_judgement_against_the_song_beats(int perfect, int great, int good, int totalBeat, int score, float percentage, int stars)
    {
        var result = FinishScore.Of(perfect, great, good, totalBeat);

        Assert.Equal(score, result.Score);
        Assert.Equal(percentage, result.Percentage);
        Assert.Equal(stars, result.Stars);
    }

    [Theory]
    [InlineData(0, 4, 3, 3)] // no count of beats: the judged ones count
    [InlineData(-5, 4, 3, 3)]
    [InlineData(0, 0, 0, 1)] // nothing judged either: no score
    public void A_song_without_a_beat_count_is_scored_against_the_judged_beats(int totalBeat, int perfect, int good, int stars)
    {
        var result = FinishScore.Of(perfect, 0, good, totalBeat);

        int judged = perfect + good;
        int unit = judged > 0 ? 100000 / judged : 0;
        Assert.Equal((int)MathF.Round(unit * perfect + unit * good * 0.7f, MidpointRounding.ToEven), result.Score);
        Assert.Equal(stars, result.Stars);
    }
}
