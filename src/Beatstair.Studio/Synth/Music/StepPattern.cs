namespace Beatstair.Studio.Synth.Music;

/// <summary>Reading of the step patterns a style is written in.</summary>
public static class StepPattern
{
    public static char At(string pattern, int bar, int stepInBar)
    {
        if (pattern.Length == 0)
        {
            return '.';
        }

        int index = (bar * Timing.StepsPerBar + stepInBar) % pattern.Length;
        return pattern[index];
    }

    /// <summary>Velocity of a drum or stab character, 0 for a rest.</summary>
    public static float Velocity(char symbol) => symbol switch
    {
        'X' => 1f,
        'x' => 0.78f,
        'o' => 0.5f,
        _ => 0f,
    };

    /// <summary>Steps a note at this position lasts: itself and the '-' holds after it (within the pattern).</summary>
    public static int HeldSteps(string pattern, int bar, int stepInBar)
    {
        int steps = 1;
        while (steps < pattern.Length && At(pattern, bar, stepInBar + steps) == '-')
        {
            steps++;
        }

        return steps;
    }
}
