using Beatstair.Studio.Synth.Dsp;

namespace Beatstair.Studio.Synth.Music;

/// <summary>
/// A two-bar melodic idea: onsets on the step grid and a contour of scale degrees relative to the
/// melody's centre. Phrases are built by repeating and varying one motif, which is what makes a
/// melody recognisable.
/// </summary>
public sealed record Motif(int[] Steps, int[] Degrees)
{
    public const int Length = 2 * Timing.StepsPerBar;

    /// <summary>Steps at the end of the motif left free, so phrases breathe.</summary>
    private const int Breath = 4;

    public static Motif Create(ref SeededRandom random, float density, int minimumSteps, int range)
    {
        int wanted = Math.Clamp((int)MathF.Round(4f + 8f * density), 3, 12);
        var steps = new List<int> { 0 };
        Span<float> weights = stackalloc float[Length - Breath];
        while (steps.Count < wanted)
        {
            float total = 0f;
            for (int s = 0; s < weights.Length; s++)
            {
                weights[s] = FarEnough(steps, s, minimumSteps) ? MetricWeight(s) : 0f;
                total += weights[s];
            }

            if (total <= 0f)
            {
                break;
            }

            float pick = random.NextFloat() * total;
            int chosen = 0;
            while (chosen < weights.Length - 1 && (pick -= weights[chosen]) > 0f)
            {
                chosen++;
            }

            steps.Add(chosen);
        }

        steps.Sort();
        return new Motif([.. steps], Contour(ref random, steps.Count, range));
    }

    private static bool FarEnough(List<int> steps, int step, int minimumSteps)
    {
        foreach (int taken in steps)
        {
            if (Math.Abs(taken - step) < minimumSteps)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The same rhythm with the last notes turned another way: the answer to a phrase.</summary>
    public Motif Vary(ref SeededRandom random, int range)
    {
        var degrees = (int[])Degrees.Clone();
        int from = Math.Max(1, degrees.Length - 2);
        for (int i = from; i < degrees.Length; i++)
        {
            int move = random.Chance(0.5f) ? 1 : -1;
            degrees[i] = Math.Clamp(degrees[i - 1] + move * (1 + random.Next(2)), -range, range);
        }

        return this with { Degrees = degrees };
    }

    /// <summary>A cadence: the motif's first bar, then a long note resolving home.</summary>
    public Motif Cadence(int homeDegree)
    {
        var steps = new List<int>();
        var degrees = new List<int>();
        for (int i = 0; i < Steps.Length && Steps[i] < Timing.StepsPerBar; i++)
        {
            steps.Add(Steps[i]);
            degrees.Add(Degrees[i]);
        }

        steps.Add(Timing.StepsPerBar);
        degrees.Add(homeDegree);
        return new Motif([.. steps], [.. degrees]);
    }

    private static float MetricWeight(int step) => (step % 16, step % 8, step % 4, step % 2) switch
    {
        (0, _, _, _) => 1f,
        (_, 0, _, _) => 0.8f,
        (_, _, 0, _) => 0.6f,
        (_, _, _, 0) => 0.35f,
        _ => 0.12f,
    };

    /// <summary>Mostly stepwise motion; a leap is followed by a step back the other way.</summary>
    private static int[] Contour(ref SeededRandom random, int count, int range)
    {
        var degrees = new int[count];
        int current = random.Next(3) - 1;
        int lastMove = 0;
        for (int i = 0; i < count; i++)
        {
            degrees[i] = current;
            int move;
            if (Math.Abs(lastMove) >= 3)
            {
                move = -Math.Sign(lastMove);
            }
            else
            {
                float roll = random.NextFloat();
                move = roll switch
                {
                    < 0.3f => 1,
                    < 0.6f => -1,
                    < 0.72f => 2,
                    < 0.84f => -2,
                    < 0.9f => 0,
                    < 0.95f => 3,
                    _ => -4,
                };
            }

            if (Math.Abs(current + move) > range)
            {
                move = -move;
            }

            current += move;
            lastMove = move;
        }

        return degrees;
    }
}
