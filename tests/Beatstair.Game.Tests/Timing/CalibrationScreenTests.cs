using Beatstair.Engine.Input;
using Beatstair.Game.Audio.Calibration;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Tests.Timing;

/// <summary>The audio timing screen in the game scene, headless: opened from the settings, Space pressed a set
/// time after each click, what the screen says and what the apply button stores.</summary>
public sealed class CalibrationScreenTests : IDisposable
{
    private readonly GameWorld _game = new();

    public CalibrationScreenTests()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        _game.StartGame();
    }

    public void Dispose() => _game.Dispose();

    private static Calibration Screen => GameWorld.Screen<Calibration>();

    private void OpenFromSettings()
    {
        GameWorld.Screen<Setting>().Show();
        _game.Frames(20);
        GameWorld.Screen<Setting>().m_calibrateButton!.Press();
    }

    /// <summary>Opens the screen from the settings and presses Space <paramref name="lateMs"/> after each of
    /// <paramref name="taps"/> clicks, each press at its own moment within a frame, scattered by up to
    /// <paramref name="scatterMs"/> either way; then lets the click track end.</summary>
    private void Tap(double lateMs, double scatterMs, int taps)
    {
        OpenFromSettings();
        Assert.Same(Screen, UIHandler.Instance.CurrentUI);
        Screen.m_startButton!.Press();
        var random = new Random(3);
        // The track starts with the next frame's audio step: its time is the world's less one frame.
        double start = _game.World.Time.UnscaledTime;
        for (int k = 1; k <= taps; k++)
        {
            double withinFrame = ((k * 7) % 16 / 16.0 - 0.5) * GameWorld.Step;
            double at = start + ClickTrack.ClickTime(k) + (lateMs + scatterMs * (2 * random.NextDouble() - 1)) / 1000 + withinFrame;
            while (_game.World.Time.UnscaledTime + GameWorld.Step < at) _game.Frames();
            _game.Frame(input => input.PressKey(Key.Space));
            _game.Frame(input => input.ReleaseKey(Key.Space));
        }
        while (Screen.IsRunning) _game.Frames();
    }

    [Fact]
    public void Steady_late_taps_propose_their_lateness_and_apply_stores_it()
    {
        Tap(lateMs: 40, scatterMs: 5, taps: 20);

        var result = Screen.Result;
        Assert.True(result.CanApply, result.Message);
        Assert.InRange(result.OffsetMs, 35, 45);
        Assert.Equal(result.Message, Screen.m_statusText!.Value);
        Assert.True(Screen.m_applyButton!.SceneObject.ActiveSelf);

        Screen.m_applyButton.Press();

        Assert.Equal(result.OffsetMs, AudioOffsetSetting.Read());
        Assert.Equal($"Audio offset: +{result.OffsetMs} ms", Screen.m_offsetText!.Value);
        Assert.Equal($"Audio offset set to +{result.OffsetMs} ms.", Screen.m_statusText.Value);
        Assert.False(Screen.m_applyButton.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(150, 20, "Taps were too uneven: spread ")]
    [InlineData(5, 12, "Keep tapping: 12 of 16 taps")]
    public void Without_steady_taps_enough_the_screen_says_why_and_nothing_can_be_applied(double scatterMs, int taps, string says)
    {
        AudioOffsetSetting.Write(-20);

        Tap(lateMs: 40, scatterMs, taps);

        Assert.False(Screen.Result.CanApply);
        Assert.StartsWith(says, Screen.m_statusText!.Value);
        Assert.False(Screen.m_applyButton!.SceneObject.ActiveSelf);
        Screen.Apply();
        Assert.Equal(-20, AudioOffsetSetting.Read());
        Assert.Equal("Audio offset: -20 ms", Screen.m_offsetText!.Value);
    }

    [Fact]
    public void Closing_stops_the_clicks_and_goes_back_to_the_settings()
    {
        OpenFromSettings();
        Screen.m_startButton!.Press();
        _game.Frames(10);
        Assert.True(Screen.m_source!.IsPlaying);

        Screen.Back();

        Assert.False(Screen.IsRunning);
        Assert.False(Screen.m_source.IsPlaying);
        Assert.False(Screen.m_content!.ActiveSelf);
        Assert.Same(GameWorld.Screen<Setting>(), UIHandler.Instance.CurrentUI);
    }
}
