using Beatstair.Game.Config;

namespace Beatstair.Game.Level;

/// <summary>What a finish earns: the score out of 100000, its percentage and one to three stars.</summary>
public readonly record struct FinishScore(int Score, float Percentage, int Stars)
{
    /// <summary>Each beat of the song is worth an equal, whole share of the maximum score; a Great earns 85 % and
    /// a Good 70 % of it. The sum is taken in 32-bit floats and rounded half to even. A song that does not say how
    /// many beats it has (0 or fewer) is scored against the beats judged in the run.</summary>
    public static FinishScore Of(int perfect, int great, int good, int totalBeat)
    {
        int beats = totalBeat > 0 ? totalBeat : perfect + great + good;
        float unit = beats > 0 ? GameConfig.m_maxScore / beats : 0;
        float points = unit * perfect + unit * great * GameConfig.m_greatWeight + unit * good * GameConfig.m_goodWeight;
        int score = (int)MathF.Round(points, MidpointRounding.ToEven);
        float percentage = score / (float)GameConfig.m_maxScore * 100f;
        int stars = percentage >= GameConfig.m_threeStarsPercent ? 3 : percentage >= GameConfig.m_twoStarsPercent ? 2 : 1;
        return new FinishScore(score, percentage, stars);
    }
}

/// <summary>A finished run as the finished popup shows it: the counts, the score and stars, and whether the score
/// was a new high score for the song.</summary>
public readonly record struct FinishedRun(int Perfect, int Great, int Good, int Score, int Stars, bool NewHighScore);
