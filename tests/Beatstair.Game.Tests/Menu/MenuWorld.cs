using Beatstair.Engine.Services;
using Beatstair.Engine.UI;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using AdsMode = Beatstair.Engine.Services.AdsMode;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Tests.Menu;

/// <summary>The game scene on its menu, with songs of chosen lock states, the house adverts and a record of
/// the links it opened. Songs are added before <see cref="Start"/>.</summary>
internal sealed class MenuWorld : IDisposable
{
    /// <summary>Frames from the first frame until a started preview plays: the load and the loader's half second.</summary>
    public const int PreviewFrames = 40;

    public MenuWorld()
    {
        Game.World.Application.OpenUrl = url =>
        {
            OpenedLinks.Add(url);
            return true;
        };
    }

    public GameWorld Game { get; } = new();

    public List<string> OpenedLinks { get; } = new();

    public LocalSong Song(string id, bool unlocked = true, int price = 0, bool tryAfterVideo = false, int stars = 0)
    {
        var song = Game.AddSong(id, TestSongs.ThreeBeats);
        song.m_unlocked = unlocked;
        song.m_price = price;
        song.m_isViewAdToTry = tryAfterVideo;
        song.m_stars = stars;
        return song;
    }

    /// <summary>Loads the game scene and runs its first frame, with a quick advert stand-in of the given kind
    /// (the scene keeps a service it finds); the video placement warms up meanwhile.</summary>
    public void Start(AdsMode mode = AdsMode.House)
    {
        var service = new AdvertService(mode) { VideoLoadSeconds = 0.1f, VideoLength = 1f, VideoSkipAfter = 0.5f };
        service.InitializeVideo(GameConfig.m_gameID, true);
        Game.World.Adverts = service;
        Game.StartGame();
    }

    public void Frames(int n = 1) => Game.Frames(n);

    public static UIMainMenu MainMenu => GameWorld.Screen<UIMainMenu>();

    public static PlayerController Hub => GameController.Instance.PlayerController;

    public static UISongItem Row(string id) => MainMenu.m_listSongItems.Single(r => r.SongInfo!.m_id == id);

    /// <summary>The song player's source.</summary>
    public static Beatstair.Engine.Audio.AudioSource Source => SoundFx.Instance.m_audioSource!;

    /// <summary>The question dialogs open under the main menu, oldest first.</summary>
    public static List<DialogPopup> Dialogs =>
        MainMenu.SceneObject.GetComponentsInChildren<DialogPopup>().Where(d => !d.IsDestroyed).ToList();

    /// <summary>Presses what a script would press at this object path.</summary>
    public void Press(string path)
    {
        var target = UiSystem.FindPressTarget(Game.World, path);
        Assert.True(target is not null, $"nothing to press at '{path}'");
        Assert.True(target.CanPress, $"'{path}' cannot be pressed now");
        target.Press();
    }

    public static string RowPath(string id, string button) =>
        $"MainCanvas/UIMainMenu/Content/SongList/Viewport/Content/SongItem_{id}/{button}";

    public void Dispose() => Game.Dispose();
}
