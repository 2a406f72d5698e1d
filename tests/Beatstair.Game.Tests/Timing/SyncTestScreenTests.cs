using Beatstair.Game.Audio;
using Beatstair.Game.Audio.Calibration;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Tests.Timing;

/// <summary>The timing screen's sync test, headless: only its clicks sound (a song preview, playing before it or
/// starting once its song has loaded, is held and goes on after), and its flash shows for one frame per click.</summary>
public sealed class SyncTestScreenTests : IDisposable
{
    private readonly GameWorld _game = new();

    public SyncTestScreenTests()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        _game.StartGame();
    }

    public void Dispose() => _game.Dispose();

    private static Calibration Screen => GameWorld.Screen<Calibration>();

    private static Engine.Audio.AudioSource Preview => SoundFx.Instance.m_audioSource!;

    private void PlayPreview() => SoundFx.Instance.PlayOneShot(ClickTrack.CreateClip(_game.World.Audio), 0, true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_song_preview_is_held_while_the_clicks_play_and_goes_on_after(bool previewFirst)
    {
        Screen.Show();
        if (previewFirst) PlayPreview();
        Screen.StartSync();
        if (!previewFirst) PlayPreview();

        _game.Frames(3);
        Assert.False(Preview.IsPlaying, "the preview should be held");
        Assert.True(Screen.m_source!.IsPlaying);

        Screen.StopSync();
        Assert.True(Preview.IsPlaying, "the preview should go on");
        Assert.False(Screen.m_source.IsPlaying);
    }

    /// <summary>The sync test is a tapped screen: Space, Enter and clicks on its background are taps, even after its
    /// own button was pressed (which leaves the keys' focus there).</summary>
    [Fact]
    public void Keys_and_clicks_in_the_sync_test_are_taps_not_presses_of_its_buttons()
    {
        Engine.UI.UiSystem.Install(_game.World);
        Beatstair.Game.UI.Framework.KeyOwnership.Install(_game.World);
        Screen.Show();
        _game.Frames(2);
        Screen.m_syncButton!.Press();
        _game.Frames(5);
        using var log = Engine.Platform.Log.Capture();

        _game.Frame(input => input.PressKey(Engine.Input.Key.Space));
        _game.Frames();
        _game.Frame(input => input.PressKey(Engine.Input.Key.Enter));
        _game.Frames();
        _game.Frame(input => input.AddPress(new Engine.Input.PointerPress(new System.Numerics.Vector2(540f, 1520f), default, Engine.Input.PointerButton.Left)));
        _game.Frames();

        Assert.True(Screen.IsSyncing, "no key should have pressed STOP");
        Assert.True(3 == Screen.SyncTaps, string.Join("\n", log.Lines));
    }

    [Fact]
    public void The_flash_shows_for_one_frame_at_each_click()
    {
        Screen.Show();
        Screen.m_syncButton!.Press();
        int shown = 0;
        // Clicks every half second: 2.4 s hold the clicks at 0.5, 1.0, 1.5 and 2.0 s.
        for (int i = 0; i < 144; i++)
        {
            _game.Frames();
            if (Screen.m_flash!.ActiveSelf) shown++;
        }

        Assert.True(Screen.IsSyncing);
        Assert.Equal(4, Screen.Flashes);
        Assert.Equal(4, shown);
        Screen.m_syncButton.Press();
        Assert.False(Screen.IsSyncing);
        Assert.False(Screen.m_flash!.ActiveSelf);
    }
}
