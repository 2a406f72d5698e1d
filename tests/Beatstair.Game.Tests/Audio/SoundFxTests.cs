/*
 * Checks how the effect and music players start, pause, stop and store their volume, using a
 * SoundWorld whose frames the tests step by hand. A typical test starts a clip, begins a fade
 * through Pause or Stop, steps part of the fade, and then reads the AudioSource before and after
 * the fade's end. The two players differ on purpose in these tests: the effect player fades a
 * pause over half a second and ignores a repeated one, while the music player takes two seconds
 * and gives each pause its own fade.
 */
using Beatstair.Engine.Input;
using Beatstair.Game.Audio;

namespace Beatstair.Game.Tests.Audio;

public class SoundFxTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each one gets its own world,
    /// which Dispose closes before the next case builds another.
    /// </summary>
    private readonly SoundWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void PlaySong() => _w.Fx.PlayOneShot(_w.Song, 0, false);

    [Theory]
    [InlineData(12ul, false)]
    [InlineData(0ul, true)]
    [InlineData(3ul, true)]
    public void A_clip_starts_at_the_whole_second_it_is_given_and_loops_as_asked(ulong time, bool loop)
    {
        // A looping preview at 5 s goes first, so the checks hold only if the second call replaces
        // the clip, the time and the loop flag.
        _w.Fx.PlayOneShot(_w.Preview, 5, true);

        _w.Fx.PlayOneShot(_w.Song, time, loop);

        Assert.Same(_w.Song, _w.FxSource.Clip);
        Assert.True(_w.FxSource.IsPlaying);
        Assert.Equal(loop, _w.FxSource.Loop);
        Assert.Equal(time, _w.FxSource.Time);
        // Six frames of 1/60 s make 0.1 s; the comparison is to three decimals because the frame
        // times are summed in floating point.
        _w.Frames(6);
        Assert.Equal(time + 0.1f, _w.FxSource.Time, 3);
    }

    [Fact]
    public void A_pause_fades_out_over_half_a_second_then_pauses_and_puts_the_volume_back()
    {
        // A volume other than 1 tells putting back the old volume apart from merely setting full
        // volume.
        _w.FxSource.Volume = 0.8f;
        PlaySong();

        _w.Fx.Pause = true;
        Assert.True(_w.Fx.m_isProcessing);
        // This is 15 of the fade's 30 frames, so the volume must lie strictly between silence and
        // 0.8 while the clip still plays.
        _w.Seconds(0.25f);
        Assert.True(_w.FxSource.IsPlaying);
        Assert.InRange(_w.FxSource.Volume, 0.01f, 0.79f);
        _w.Seconds(0.25f);

        Assert.False(_w.FxSource.IsPlaying);
        Assert.Equal(0.8f, _w.FxSource.Volume);
        Assert.False(_w.Fx.m_isProcessing);
        // The position is kept to show two things: it stands still while paused, and the resume
        // goes on from it instead of starting over.
        float held = _w.FxSource.Time;
        _w.Frames(10);
        Assert.Equal(held, _w.FxSource.Time);

        _w.Fx.Pause = false;
        _w.Frames(6);
        Assert.True(_w.FxSource.IsPlaying);
        Assert.Equal(held + 0.1f, _w.FxSource.Time, 3);
    }

    [Fact]
    public void A_second_pause_during_the_fade_adds_no_fade()
    {
        PlaySong();
        _w.Fx.Pause = true;
        _w.Seconds(0.3f);

        _w.Fx.Pause = true;
        _w.Seconds(0.2f);

        Assert.False(_w.FxSource.IsPlaying);
        Assert.False(_w.Fx.m_isProcessing);
        // A second fade would still be pulling the volume down until 0.8 s.
        _w.Seconds(0.1f);
        Assert.Equal(1f, _w.FxSource.Volume);
        // The steps now add up to 0.9 s, past the 0.8 s at which a second fade would have ended
        // and paused or changed the volume again.
        _w.Seconds(0.3f);
        Assert.Equal(1f, _w.FxSource.Volume);
        Assert.False(_w.FxSource.IsPlaying);
    }

    [Fact]
    public void A_resume_during_a_pause_fade_plays_on_at_full_volume_and_the_fade_no_longer_pauses()
    {
        PlaySong();
        _w.Fx.Pause = true;
        _w.Seconds(0.2f);

        _w.Fx.Pause = false;

        Assert.True(_w.FxSource.IsPlaying);
        Assert.Equal(1f, _w.FxSource.Volume);
        Assert.False(_w.Fx.m_isProcessing);
        // The dropped fade would have ended 0.3 s from here, so a full second shows that it no
        // longer pauses the source or lowers the volume.
        _w.Seconds(1f);
        Assert.True(_w.FxSource.IsPlaying);
        Assert.Equal(1f, _w.FxSource.Volume);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void A_stop_fades_out_over_its_delay_then_stops_and_puts_the_volume_back(float delay)
    {
        _w.FxSource.Volume = 0.6f;
        PlaySong();

        _w.Fx.Stop(delay);
        _w.Seconds(delay - 0.05f);
        Assert.True(_w.FxSource.IsPlaying);
        Assert.True(_w.FxSource.Volume < 0.6f);
        // One frame more than the delay: frame times add up in single precision.
        _w.Seconds(0.05f);
        _w.Frames();

        Assert.False(_w.FxSource.IsPlaying);
        // A stop rewinds to zero, whereas a pause keeps the position.
        Assert.Equal(0f, _w.FxSource.Time);
        Assert.Equal(0.6f, _w.FxSource.Volume);
    }

    [Fact]
    public void A_stop_without_delay_stops_at_the_next_frame()
    {
        PlaySong();

        _w.Fx.Stop(0f);
        // Even a delay of zero leaves the stop to the next frame, so the source still plays
        // straight after the call.
        Assert.True(_w.FxSource.IsPlaying);
        _w.Frames();

        Assert.False(_w.FxSource.IsPlaying);
        Assert.Equal(1f, _w.FxSource.Volume);
    }

    [Fact]
    public void A_fade_started_during_another_puts_back_the_volume_from_before_both()
    {
        _w.FxSource.Volume = 0.9f;
        PlaySong();
        _w.Fx.Pause = true;
        _w.Seconds(0.25f);

        // The pause fade is halfway, so the volume is already lowered. A stop that took this
        // lowered value as the one to put back would end below 0.9.
        _w.Fx.Stop(0.5f);
        _w.Seconds(1f);

        Assert.False(_w.FxSource.IsPlaying);
        Assert.Equal(0.9f, _w.FxSource.Volume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_started_during_a_fade_is_neither_stopped_nor_paused_by_it(bool pauseFade)
    {
        _w.Fx.PlayOneShot(_w.Preview, 0, true);
        _w.Fx.Stop(0.5f);
        // In the true case a pause is asked for while the stop fade is running, so the new clip
        // has to survive both kinds of fade.
        if (pauseFade) _w.Fx.Pause = true;
        _w.Seconds(0.2f);

        // The new clip starts 12 frames into the fade. The second that follows outlasts any fade
        // begun before it, so a late stop or pause would show.
        PlaySong();
        _w.Seconds(1f);

        Assert.True(_w.FxSource.IsPlaying);
        Assert.Same(_w.Song, _w.FxSource.Clip);
        Assert.Equal(1f, _w.FxSource.Volume);
        Assert.False(_w.Fx.m_isProcessing);
    }

    [Fact]
    public void An_effect_plays_on_top_of_the_song_and_a_kind_without_a_clip_plays_nothing()
    {
        PlaySong();

        _w.Fx.PlayOneShot(SoundFxType.ClickButton);
        // SoundWorld gives the player a clip for ClickButton only, so this call has nothing to
        // play and must return without throwing.
        _w.Fx.PlayOneShot(SoundFxType.Dead);

        Assert.Equal(1, _w.Audio.Starts(_w.Click));
        Assert.Same(_w.Song, _w.FxSource.Clip);
        Assert.True(_w.FxSource.IsPlaying);
        Assert.Same(_w.Click, _w.Fx.GetSoundByType(SoundFxType.ClickButton));
        Assert.Null(_w.Fx.GetSoundByType(SoundFxType.Level));
    }

    [Fact]
    public void A_pressed_element_with_a_click_sound_plays_its_kind()
    {
        // The button is given no reference to the player; the count below rises only if the press
        // reaches it through the component's own code.
        var button = new Engine.Scenes.SceneObject("Button").AddComponent(new SoundClickedButton { m_fxType = SoundFxType.ClickButton });

        button.OnPointerPress(new PointerPress(default, default, PointerButton.Left));

        Assert.Equal(1, _w.Audio.Starts(_w.Click));
    }
}

public class SoundVolumeTests
{
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    public void A_written_volume_is_stored_clamped_and_leaves_the_present_volume(float written, float stored)
    {
        using var w = new SoundWorld();

        w.Fx.Volume = written;
        w.Music.Volume = written;

        Assert.Equal(stored, w.Fx.Volume);
        Assert.Equal(stored, w.Store.GetFloat(SoundFx.KEY_VOLUME));
        Assert.Equal(stored, w.Store.GetFloat(SoundMusic.KEY_VOLUME));
        // Writing the volume changes the stored setting only. The source keeps the volume it got
        // when the player was created.
        Assert.Equal(1f, w.FxSource.Volume);
    }

    [Fact]
    public void Without_a_stored_volume_both_players_read_full_volume()
    {
        using var w = new SoundWorld();

        Assert.Equal(1f, w.Fx.Volume);
        Assert.Equal(1f, w.Music.Volume);
        Assert.Equal(1f, w.FxSource.Volume);
    }

    [Fact]
    public void The_stored_volume_is_applied_to_the_source_at_creation()
    {
        using var w = new SoundWorld(storedSoundVolume: 0.4f);

        // Only the effect player's key was stored beforehand, so the music staying at 1 shows that
        // the two settings are separate.
        Assert.Equal(0.4f, w.FxSource.Volume);
        Assert.Equal(1f, w.MusicSource.Volume);
    }
}

public class SoundMusicTests : IDisposable
{
    private readonly SoundWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Pause_and_stop_fade_over_two_seconds()
    {
        _w.Music.PlayOneShot(_w.Song, 0, true);

        _w.Music.Pause = true;
        _w.Seconds(1.9f);
        Assert.True(_w.MusicSource.IsPlaying);
        _w.Seconds(0.1f);
        _w.Frames();
        Assert.False(_w.MusicSource.IsPlaying);
        Assert.Equal(1f, _w.MusicSource.Volume);

        _w.Music.Pause = false;
        // Read before any frame has run: a resume takes effect at once, with no fade in.
        Assert.True(_w.MusicSource.IsPlaying);
        _w.Music.Stop();
        _w.Seconds(1.9f);
        Assert.True(_w.MusicSource.IsPlaying);
        _w.Seconds(0.1f);
        _w.Frames();
        Assert.False(_w.MusicSource.IsPlaying);
        Assert.Equal(0f, _w.MusicSource.Time);
    }

    [Fact]
    public void Every_pause_starts_its_own_fade()
    {
        _w.Music.PlayOneShot(_w.Song, 0, true);
        _w.Music.Pause = true;
        _w.Seconds(1f);

        // The first fade ends at 2 s and pauses the source; this second one starts at 1 s and runs
        // until 3 s. At 2.5 s the source is therefore paused with its volume still lowered, and at
        // 3.1 s the volume is back at 1.
        _w.Music.Pause = true;
        _w.Seconds(1.5f);

        Assert.False(_w.MusicSource.IsPlaying);
        Assert.True(_w.MusicSource.Volume < 0.5f, "the second fade is still running");
        _w.Seconds(0.6f);
        Assert.Equal(1f, _w.MusicSource.Volume);
    }

    [Fact]
    public void A_clip_played_on_top_leaves_the_music_in_place()
    {
        _w.Music.PlayOneShot(_w.Song, 0, true);

        _w.Music.PlayOneShot(_w.Click);

        Assert.Same(_w.Song, _w.MusicSource.Clip);
        Assert.Equal(1, _w.Audio.Starts(_w.Click));
        Assert.True(_w.MusicSource.IsPlaying);
    }
}
