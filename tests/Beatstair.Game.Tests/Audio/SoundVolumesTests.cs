/*
 * Writes three different percentages to the preference store before the menu world starts, then
 * reads the gains that arrive at the shared audio source. The constructor runs anew for each test
 * and leaves a song preview playing; the tests then change a volume, start a level or flip the
 * music switch from there. Because the three numbers differ, a gain taken from the wrong setting
 * shows at once.
 */
using Beatstair.Engine.Audio;
using Beatstair.Game.Audio;
using Beatstair.Game.Level;
using Beatstair.Game.Tests.Menu;
using static Beatstair.Game.Tests.Menu.MenuWorld;

namespace Beatstair.Game.Tests.Audio;

/// <summary>The three stored volumes reach what plays: a preview at the previews volume, a level's song at the
/// music volume, the effects on top at the effects volume; the music switch still silences them all.</summary>
public sealed class SoundVolumesTests : IDisposable
{
    private readonly MenuWorld _menu = new();

    public SoundVolumesTests()
    {
        var store = _menu.Game.Store.Store;
        store.SetInt(SoundVolumes.MusicKey, 40);
        store.SetInt(SoundVolumes.EffectsKey, 70);
        store.SetInt(SoundVolumes.PreviewsKey, 20);
        _menu.Song("a");
        _menu.Start();
        _menu.Frames(PreviewFrames);
    }

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void A_preview_plays_at_the_previews_volume_and_a_level_at_the_music_volume()
    {
        Assert.True(Source.IsPlaying);
        // Stored percentages become gains by a hundredth: 20 gives 0.2 for the clip and 70 gives
        // 0.7 for one-shots.
        Assert.Equal((0.2f, 0.7f), (Source.ClipGain, Source.OneShotGain));

        SoundVolumes.Previews = 60;
        Assert.Equal(0.6f, Source.ClipGain, 3);

        GameController.Instance.OnPlayGame();
        _menu.Frames(5);
        SoundFx.Instance.PlayOneShot(Row("a").SongInfo!.Clip, 0, false);
        Assert.Equal((0.4f, 0.7f), (Source.ClipGain, Source.OneShotGain));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(250, 100)]
    public void A_stored_volume_out_of_range_is_clamped(int stored, int used)
    {
        // The value goes straight into the store after the start, so the clamp has to act when
        // Music is read: -5 gives 0 and 250 gives 100.
        _menu.Game.Store.Store.SetInt(SoundVolumes.MusicKey, stored);

        Assert.Equal(used, SoundVolumes.Music);
    }

    [Fact]
    public void The_music_switch_still_silences_everything()
    {
        var setting = Support.GameWorld.Screen<Beatstair.Game.UI.Menu.Setting>();
        setting.OnClickBackgroundMusicButton();

        // Silence comes from the listener's volume; the source keeps its preview gain of 0.2.
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(0.2f, Source.ClipGain, 3);
    }
}
