using Beatstair.Desktop.Scripting;
using Beatstair.Engine;
using Beatstair.Game.Autoplay;

namespace Beatstair.Desktop.Hosting;

/// <summary>The one loop for window and headless runs: input in, one engine frame, drawing; until a limit is
/// reached (frames, seconds, or the catalogue routine's end when asked), the game quits or the window closes.</summary>
public sealed class FrameLoop(World world, IHostPlatform platform, ScriptPlayer? script, RunStatistics stats, long frameLimit, double secondsLimit,
    bool untilCatalogue = false)
{
    public void Run()
    {
        stats.Start(world);
        var game = GameState.Of(world);
        using var collector = new PlayCollectorMode();
        while (true)
        {
            stats.BeginFrame();
            float dt = platform.NextDelta();
            world.Input.BeginFrame();
            platform.PollInput(world);
            script?.Apply(world, world.Time.UnscaledTime + dt, platform.Viewport);
            world.Frame(dt);
            collector.Update(game.LevelRunning);
            bool last = LimitReached() || (untilCatalogue && game.CatalogueSettled) || world.Application.QuitRequested
                || platform.CloseRequested;
            platform.Draw(world, last);
            stats.EndFrame(world);
            if (last) break;
        }
        stats.Stop(world);
    }

    private bool LimitReached() =>
        (frameLimit > 0 && world.Time.FrameCount >= frameLimit)
        // The clock sums float steps; a hair of slack keeps "--seconds 5" at exactly 300 headless frames.
        || (secondsLimit > 0 && world.Time.UnscaledTime >= secondsLimit - 1e-6);
}
