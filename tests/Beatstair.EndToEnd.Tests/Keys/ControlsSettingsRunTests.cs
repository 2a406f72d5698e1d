using System.Globalization;
using Beatstair.EndToEnd.Tests.Screens;
using Beatstair.EndToEnd.Tests.Support;
using static Beatstair.EndToEnd.Tests.Menu.MenuRun;

namespace Beatstair.EndToEnd.Tests.Keys;

/// <summary>The sound and controls screen through the real command line: tap keys and buttons bound by
/// listening for the next press, volumes moved by the arrow keys, the frame-rate cap; all stored, and what
/// a restart then plays with.</summary>
public sealed class ControlsSettingsRunTests : IDisposable
{
    private const string Controls = "MainCanvas/ControlsSettings/Content/";
    private const string Open = "1.0 press " + MenuRoot + "Header/SettingsButton";
    private const string OpenControls = "1.6 press " + Settings + "ControlsButton";
    private const int FramesPerSecond = 60;
    private const int TouchFrame = 216;

    private readonly BeatstairProcess _game = new();

    public void Dispose() => _game.Dispose();

    private static readonly FirstSong Song = FirstSong.Read();

    private static string Seconds(int frame) => ((frame - 0.5f) / FramesPerSecond).ToString("0.0000", CultureInfo.InvariantCulture);

    [Fact]
    public void Bound_keys_and_volumes_are_stored_and_a_restart_plays_a_level_with_the_new_key()
    {
        var first = Headless(_game, 5, Open, OpenControls,
            "2.0 press " + Controls + "Taps/KeyRow/KeyButton2",
            // The listening slot takes the next key; Escape would give up.
            "2.2 key Z",
            "2.4 press " + Controls + "Taps/PadRow/PadButton1",
            "2.6 pad West",
            "2.8 press " + Controls + "FrameRateButton",
            // The focus comes onto the screen's first control, then the music slider below it.
            "3.0 key Down", "3.1 key Down", "3.2 key Left", "3.3 key Left",
            "3.4 key Down", "3.5 key Left");
        Assert.True(first.ExitCode == 0, first.AllOutput);
        Assert.Contains("Tap bound to Space,Z|West,East", first.AllOutput);
        var prefs = Prefs(_game);
        Assert.Equal("Space,Z|West,East", prefs.GetString("tapBindings"));
        Assert.Equal((90, 95, 100), (prefs.GetInt("musicVolume", 100), prefs.GetInt("effectsVolume", 100), prefs.GetInt("previewsVolume", 100)));
        Assert.Equal(60, prefs.GetInt("frameRateCap"));

        // After the restart Z taps every corner of the first song; Enter, no longer bound, would not.
        var script = new List<string> { Song.PlayFromMenu, Seconds(TouchFrame) + " key Z" };
        foreach (var t in Song.Times) script.Add(Seconds(TouchFrame + 1 + (int)MathF.Round(t * FramesPerSecond)) + " key Z");
        var second = Headless(_game, Song.Times[^1] + 8, script.ToArray());
        Assert.True(second.ExitCode == 0, second.AllOutput);
        var result = StatsJson.FromOutput(second).GetProperty("result");
        Assert.Equal("finished", result.GetProperty("outcome").GetString());
        Assert.Equal(Song.Zigzag, result.GetProperty("perfect").GetInt32());
        Assert.Equal(90, Prefs(_game).GetInt("musicVolume", 100));
    }

    [Theory]
    [InlineData("Space,Enter|North", "Z", "Space,Z|North")]
    [InlineData("nonsense", "Z", "Space,Z|South,East")]
    public void A_stored_binding_is_read_back_and_a_bad_one_falls_back_to_the_defaults(string stored, string key, string expected)
    {
        Prefs(_game).SetString("tapBindings", stored);

        var run = Headless(_game, 3, Open, OpenControls, "2.0 press " + Controls + "Taps/KeyRow/KeyButton2", "2.2 key " + key);

        Assert.True(run.ExitCode == 0, run.AllOutput);
        Assert.Equal(expected, Prefs(_game).GetString("tapBindings"));
        if (stored == "nonsense") Assert.Contains("Stored tap bindings 'nonsense' are not understood", run.AllOutput);
    }
}
