using Beatstair.Engine;
using Beatstair.Engine.Input;

namespace Beatstair.Testing;

/// <summary>Steps a world's frames on a fixed clock as the headless host does: input begins its frame, what the
/// test does in that frame is applied, then one engine frame runs. Every in-process end-to-end test steps
/// through here so no test depends on wall-clock luck and all step the same way.</summary>
public static class FrameStepper
{
    /// <summary>The headless host's step: 60 frames a simulated second.</summary>
    public const float Step = 1f / 60f;

    /// <summary>One frame. <paramref name="stampPoll"/> stamps the input clock on the simulated one, as the
    /// headless host does (a frame's input stands for the end of its step).</summary>
    public static void Frame(World world, Action<InputState>? input = null, float step = Step, bool stampPoll = false)
    {
        world.Input.BeginFrame();
        if (stampPoll) world.Input.PollTime = world.Time.UnscaledTime + step;
        input?.Invoke(world.Input);
        world.Frame(step);
    }

    /// <summary>Frames with nothing pressed.</summary>
    public static void Frames(World world, int count, float step = Step, bool stampPoll = false)
    {
        for (int i = 0; i < count; i++) Frame(world, null, step, stampPoll);
    }

    /// <summary>Frames until the condition holds, at most <paramref name="limit"/>; false when it never did.</summary>
    public static bool FramesUntil(World world, Func<bool> condition, int limit, float step = Step, bool stampPoll = false)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Frame(world, null, step, stampPoll);
        }
        return condition();
    }
}
