using System.Globalization;
using Beatstair.EndToEnd.Tests.Screens;
using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Game.Songs;
using static Beatstair.EndToEnd.Tests.Menu.MenuRun;

namespace Beatstair.EndToEnd.Tests.Keys;

/// <summary>The game played from start to a finished level, an unlock and a settings change without the mouse,
/// headless through the real command line: once by the keyboard's keys, once by a gamepad's buttons (the
/// script's "pad" lines stand in for a pad). Every control on the way is reached by moving the focus, never by
/// its object path.</summary>
public sealed class KeysOnlyRunTests : IDisposable
{
    private const int FramesPerSecond = 60;

    /// <summary>The touch frame of a level started from the menu at 1 s: the loading overlay takes the presses until then.</summary>
    private const int TouchFrame = 216;

    private readonly BeatstairProcess _game = new();

    public void Dispose() => _game.Dispose();

    private static readonly FirstSong Song = FirstSong.Read();

    /// <summary>What each move is on a device: the keyboard's keys, or the gamepad's buttons.</summary>
    public sealed record Device(string Name, string Up, string Down, string Next, string Confirm, string Back, string Tap)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Device> Devices => new()
    {
        new Device("keyboard", "key Up", "key Down", "key Tab", "key Enter", "key Escape", "key Space"),
        new Device("gamepad", "pad Up", "pad Down", "pad RightShoulder", "pad South", "pad East", "pad South"),
    };

    private static string Seconds(int frame) => ((frame - 0.5f) / FramesPerSecond).ToString("0.0000", CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_level_an_unlock_and_a_setting_are_played_without_the_mouse(Device device)
    {
        var locked = BuiltInSongs.AllSongs.First(s => !s.m_unlocked && s.m_price > 0);
        var script = new List<string>
        {
            // Down from nothing focuses the first control (the settings button), then the import button, then
            // the first row's play button.
            "0.6 " + device.Down, "0.7 " + device.Down, "0.8 " + device.Down,
            "1.0 " + device.Confirm,
            Seconds(TouchFrame) + " " + device.Tap,
        };
        var times = Song.Times;
        foreach (var t in times) script.Add(Seconds(TouchFrame + 1 + (int)MathF.Round(t * FramesPerSecond)) + " " + device.Tap);

        // The finish shows an interstitial advert, then the finished popup. The level had the keys, so the focus
        // comes up only with a move: onto the advert's close button, then, when the advert goes, the popup's first.
        int popup = TouchFrame + (int)((times[^1] + 3.5f) * FramesPerSecond);
        int frame = popup + 30;
        void Then(string move, int gap = 20) { script.Add(Seconds(frame) + " " + move); frame += gap; }
        Then(device.Down);
        Then(device.Confirm, 90);
        Then(device.Next);
        Then(device.Confirm, 60);
        // Back on the menu the focus is on its first control; down the list to the first locked song, past each
        // unlocked row's play and practice buttons.
        for (int i = 0; i < 6; i++) Then(device.Down);
        // The unlock question has its cancel button focused first; the next control is its continue button.
        Then(device.Confirm, 40);
        Then(device.Next);
        Then(device.Confirm, 40);
        // The success dialog is left by the back key; the menu's first control, the settings button, takes the focus.
        Then(device.Back, 40);
        // Opening the settings shows an interstitial first; its close button has the focus, then the settings'
        // first control (their close button), and below it the music switch.
        Then(device.Confirm, 60);
        Then(device.Confirm, 60);
        Then(device.Down);
        Then(device.Confirm);
        Then(device.Back, 40);

        Prefs(_game).SetInt("backgroundMusicKey4", 0);
        var run = Headless(_game, frame / (double)FramesPerSecond + 1, script.ToArray());

        Assert.True(run.ExitCode == 0, run.AllOutput);
        var log = run.StandardError;
        var result = StatsJson.FromOutput(run).GetProperty("result");
        Assert.True(result.GetProperty("outcome").GetString() == "finished", log);
        Assert.Equal(Song.Zigzag, result.GetProperty("perfect").GetInt32());
        var prefs = Prefs(_game);
        var stored = LocalSong.Parse(prefs.GetString("_songkey_" + locked.m_id), "test");
        Assert.True(stored?.m_unlocked ?? false, log);
        Assert.True(prefs.GetInt("backgroundMusicKey4") == 1, log);
        Assert.DoesNotContain("Script line", log);
    }
}
