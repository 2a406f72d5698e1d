using Beatstair.Desktop.Hosting;
using Beatstair.Desktop.Rendering;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Engine.UI;
using Beatstair.Game.Autoplay;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.Scenes;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.WindowBench;

/// <summary>The game in its window as the executable hosts it, playing a built-in song by itself, with the
/// frame-rate cap and the display's refresh out of the way so each frame takes only its own work. Silent:
/// the sound device is not what is measured.</summary>
public static class GamePass
{
    /// <summary>A target no machine reaches: the window never waits between frames.</summary>
    private const int Uncapped = 1_000_000;

    private const int LevelWarmUpFrames = 120;
    private const int MenuFrameLimit = 600;

    /// <summary>Plays the song for <paramref name="frames"/> timed frames after a warm-up, and keeps what the game
    /// drew in the middle one.</summary>
    public static (FrameSample Frames, DrawnFrame Drawn) Run(string songId, int frames, string dataFolder, PassVariant variant)
    {
        var paths = AppPaths.Resolve(dataFolder);
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var platform = new WindowPlatform(vsync: false, screenshotPath: null,
            () => variant.Canvas ? new RaylibCanvasRenderer(assets) : null, variant.Multisample ? MultisampleMode.On : MultisampleMode.Off);
        var viewport = platform.Viewport;
        var world = new World(new WorldOptions
        {
            AudioBackend = new VirtualAudioBackend(),
            Headless = false,
            ScreenWidth = viewport.Width,
            ScreenHeight = viewport.Height,
        });
        GameOptions.Use(world, GameOptions.Default with { Autoplay = true, VSync = false, Paths = paths });
        var sample = new FrameSample(frames);
        DrawnFrame? drawn = null;
        try
        {
            UiSystem.Install(world);
            GameStorage.Use(world, GameStorage.Open(paths));
            GameBootstrap.Install(world);
            var game = GameState.Of(world);
            StepUntil(world, platform, () => game.MenuShown, MenuFrameLimit, "the menu did not show");
            StartLevel(songId);
            StepUntil(world, platform, () => game.LevelRunning, 10, $"the level of '{songId}' did not start");
            for (int i = 0; i < LevelWarmUpFrames; i++) Step(world, platform);

            sample.Mark();
            for (int i = 0; !sample.Full && !platform.CloseRequested; i++)
            {
                Step(world, platform);
                if (!game.LevelRunning) throw new InvalidOperationException("the level ended before the measured frames did");
                if (i == frames / 2)
                {
                    sample.Skip();
                    drawn = DrawnFrame.Take(world);
                }
                sample.Mark();
            }
        }
        finally
        {
            world.Shutdown();
            world.Dispose();
            platform.Dispose();
        }
        return (sample, drawn ?? new DrawnFrame());
    }

    private static void StartLevel(string songId)
    {
        var menu = UIHandler.Instance.GetUI<UIMainMenu>()!;
        var row = menu.m_listSongItems.Find(r => r.SongInfo?.m_id == songId)
            ?? throw new ArgumentException($"no built-in song '{songId}'");
        row.PlayGame();
        UIHandler.Instance.GetUI<TouchToStart>()!.Touch();
    }

    private static void StepUntil(World world, WindowPlatform platform, Func<bool> done, int limit, string failure)
    {
        for (int i = 0; i < limit && !done(); i++) Step(world, platform);
        if (!done()) throw new InvalidOperationException(failure);
    }

    /// <summary>One frame as the frame loop runs it.</summary>
    private static void Step(World world, WindowPlatform platform)
    {
        world.Application.TargetFrameRate = Uncapped;
        float dt = platform.NextDelta();
        world.Input.BeginFrame();
        platform.PollInput(world);
        world.Frame(dt);
        platform.Draw(world, lastFrame: false);
    }
}
