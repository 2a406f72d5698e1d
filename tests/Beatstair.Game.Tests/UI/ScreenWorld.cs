using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Services;
using Beatstair.Engine.UI;
using Beatstair.Game.Level;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Tests.UI;

/// <summary>The game scene, headless, with press dispatch installed and the advert stand-in the scene sets
/// up, stepped at a fixed 1/60 s.</summary>
internal sealed class ScreenWorld : IDisposable
{
    public ScreenWorld(string? beats = null, float songSeconds = 8f)
    {
        UiSystem.Install(Game.World);
        Game.World.Analytics = new AnalyticsService(Path.Combine(Game.Store.Folder, "events.jsonl"));
        Song = Game.AddSong("a", beats ?? TestSongs.ThreeBeats, seconds: songSeconds);
        Game.StartGame();
        Song = GameManager.Instance.m_songData.m_localSongs[0];
    }

    public GameWorld Game { get; } = new();

    public World World => Game.World;

    /// <summary>The song of the level, as the game holds it.</summary>
    public LocalSong Song { get; }

    public GameController Controller => GameController.Instance;

    public AdvertService Adverts => World.Adverts!;

    public static T Screen<T>() where T : UIBase => GameWorld.Screen<T>();

    public void Frames(int n = 1) => Game.Frames(n);

    /// <summary>Steps whole frames covering the given seconds.</summary>
    public void Seconds(float seconds) => Game.Frames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Steps until the video placement can be shown.</summary>
    public void UntilVideoReady()
    {
        for (int i = 0; i < 600 && !Adverts.IsReady("video"); i++) Frames();
        Assert.True(Adverts.IsReady("video"), "the video placement never became ready");
    }

    /// <summary>Closes the interstitial when one shows: the app waits under it until then.</summary>
    public void CloseInterstitial()
    {
        // The overlay shows an advert asked for in this frame once the frame's steps have run.
        Frames();
        if (Adverts.Showing is not { Kind: AdvertKind.Interstitial }) return;
        Press("AdvertCanvas/Interstitial/CloseButton");
        Frames();
    }

    /// <summary>A frame in which a key goes down, then one in which it is let go.</summary>
    public void Key(Key key)
    {
        Game.Frame(input => input.PressKey(key));
        Game.Frame(input => input.ReleaseKey(key));
    }

    /// <summary>Presses what a script would press at an object path.</summary>
    public void Press(string path)
    {
        var target = UiSystem.FindPressTarget(World, path);
        Assert.True(target is not null, $"nothing to press at '{path}'");
        Assert.True(target.CanPress, $"'{path}' cannot be pressed now");
        target.Press();
    }

    /// <summary>From the menu to a level waiting for its touch, as the song row's play does.</summary>
    public void PlayLevel()
    {
        GameWorld.Screen<UIMainMenu>().m_listSongItems[0].PlayGame();
    }

    public void Dispose() => Game.Dispose();
}
