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
    public sealed record Device(string Name, string Up, string Down, string Next, string Confirm, string Back, string Tap,
        string Left, string Right)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Device> Devices => new()
    {
        new Device("keyboard", "key Up", "key Down", "key Tab", "key Enter", "key Escape", "key Space", "key Left", "key Right"),
        new Device("gamepad", "pad Up", "pad Down", "pad RightShoulder", "pad South", "pad East", "pad South", "pad Left", "pad Right"),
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

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_practice_is_picked_on_its_panel_and_started_without_the_mouse(Device device)
    {
        var script = new List<string>();
        double at = 0.6;
        void Then(string move, double gap = 0.15) { script.Add(at.ToString("0.00", CultureInfo.InvariantCulture) + " " + move); at += gap; }
        // The settings button, the import button, the first row's play button, then its practice button under it.
        Then(device.Down); Then(device.Down); Then(device.Down); Then(device.Down);
        // The panel opens over the list; the focus moves to its first control, the strip of beats.
        Then(device.Confirm, 0.6);
        Then(device.Back, 0.6);
        // The back key closed it and the list's first control, the settings button, took the focus: down to the
        // practice button again, and it opens once more.
        Then(device.Down); Then(device.Down); Then(device.Down);
        Then(device.Confirm, 0.6);
        // Two checkpoints on, then the end bar below: from "to the end" back to the last beats, two of them.
        Then(device.Right); Then(device.Right);
        Then(device.Down); Then(device.Left); Then(device.Left);
        // The speed buttons in reading order: 100 %, then 90 % to the right, picked; on to START past 75 %, 50 % and BACK.
        Then(device.Next); Then(device.Right); Then(device.Confirm);
        Then(device.Next); Then(device.Next); Then(device.Next); Then(device.Next);
        Then(device.Confirm, 4.0);
        Then(device.Tap, 2.0);

        var run = Headless(_game, at, script.ToArray());

        Assert.True(run.ExitCode == 0, run.AllOutput);
        var log = run.StandardError;
        Assert.DoesNotContain("Script line", log);
        // Opened, left by the back key, opened again; nothing started from the first opening.
        Assert.Equal(1, log.Split("Practice panel shows ").Length - 1);
        var shown = System.Text.RegularExpressions.Regex.Match(log, @"Practice panel shows start (\d+:\d\d), loop to (\d+:\d\d), speed 90 %");
        var plan = System.Text.RegularExpressions.Regex.Match(log, @"Practice plan: from ([\d.]+) s, loop to ([\d.]+) s, speed 90 %");
        Assert.True(shown.Success && plan.Success, log);
        double from = double.Parse(plan.Groups[1].Value, CultureInfo.InvariantCulture);
        double to = double.Parse(plan.Groups[2].Value, CultureInfo.InvariantCulture);
        // Two key steps from the song's start land on its third beat or later, two back from the end before its last.
        int start = Array.FindIndex(Song.Times, t => Math.Abs(t - from) < 0.0005);
        int end = Array.FindIndex(Song.Times, t => Math.Abs(t - to) < 0.0005);
        Assert.True(start >= 2 && end >= 0 && end < Song.Times.Length - 1, log);
        Assert.Equal((Clock(from), Clock(to)), (shown.Groups[1].Value, shown.Groups[2].Value));
        Assert.Contains($"Practice starts at beat {start} (", log, StringComparison.Ordinal);
        Assert.Contains($"Practice loop: beats {start} to {end} ", log, StringComparison.Ordinal);
    }

    private static string Clock(double seconds) => $"{(int)seconds / 60}:{(int)seconds % 60:00}";
}
