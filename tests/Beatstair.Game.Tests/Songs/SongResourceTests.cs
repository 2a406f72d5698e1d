/*
 * Checks how a song gets its audio clip, beat text and icon from the world's resources, and how it
 * lets them go again. GameWorld supplies a world with an asset folder, and AddSong puts a song in
 * it with or without files. The clip loader is a routine, so those tests start it on a scene
 * object and step frames by hand until its callback reports.
 */
using Beatstair.Engine.Assets;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

public class SongResourceTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// An empty component, needed only because a routine has to be started on one.
    /// </summary>
    private sealed class Host : Component;

    /// <summary>
    /// Holds how often the callback ran, its last clip and the frame it came in. The count tells a
    /// delivery of null from no delivery at all.
    /// </summary>
    private (int calls, AudioClip? clip, long frame) _delivered;

    private void RunClipLoader(LocalSong song)
    {
        var host = new SceneObject("host").AddComponent<Host>();
        host.StartRoutine(song.IEClipLoader(clip => _delivered = (_delivered.calls + 1, clip, _game.World.Time.FrameCount)));
    }

    [Fact]
    public void The_clip_and_beat_file_load_on_first_use_and_come_back_after_unloading()
    {
        var song = _game.AddSong("a", TestSongs.ThreeBeats, audio: true, seconds: 2f);

        var clip = song.Clip!;
        Assert.Equal(2f, clip.Length);
        Assert.Same(clip, song.Clip);
        Assert.Equal(TestSongs.ThreeBeats, song.TextAsset);
        // Fetches the asset object behind the song's text, so that its loaded state can be watched
        // across Unload.
        var text = _game.World.Resources.Load<TextAsset>(song.m_jsonName)!;

        song.Unload();

        Assert.False(clip.IsLoaded);
        Assert.False(text.IsLoaded);
        // Unload drops the content but not the object: asking again gives the same clip instance.
        Assert.Same(clip, song.Clip);
        Assert.Equal(TestSongs.ThreeBeats, song.TextAsset);
        Assert.True(text.IsLoaded);
    }

    [Fact]
    public void Missing_resources_give_none()
    {
        var song = _game.AddSong("a", beats: null, audio: false);

        Assert.Null(song.Clip);
        Assert.Null(song.TextAsset);
        Assert.Null(song.SongIcon);
        // Unloading a song that has nothing loaded must not throw.
        song.Unload();
    }

    [Fact]
    public void The_icon_is_the_picture_named_by_the_record()
    {
        var song = _game.AddSong("a", TestSongs.ThreeBeats);
        File.WriteAllBytes(Path.Combine(_game.Assets, "songs", "a", "icon.png"), Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAIAAAADCAIAAAA2iEnWAAAAEUlEQVR4nGP4z8DAwMDAwAAAHvQC/mCFSUEAAAAASUVORK5CYII="));

        var icon = song.SongIcon!;

        // The resource name is the path below the asset folder without the file extension.
        Assert.Equal("songs/a/icon", icon.Name);
        Assert.Equal((2, 3), (icon.Width, icon.Height));
    }

    [Fact]
    public void The_clip_loader_delivers_the_clip_half_a_second_after_loading_it()
    {
        var song = _game.AddSong("a", TestSongs.ThreeBeats);

        RunClipLoader(song);
        // Half a second is 30 frames at 1/60 s, so nothing may arrive by frame 25, while 45 frames
        // in all are enough.
        _game.Frames(25);
        Assert.Equal(0, _delivered.calls);
        _game.Frames(20);

        Assert.Equal(1, _delivered.calls);
        Assert.Same(song.Clip, _delivered.clip);
    }

    [Fact]
    public void A_held_clip_is_still_delivered_half_a_second_later_not_at_once()
    {
        var song = _game.AddSong("a", TestSongs.ThreeBeats);
        // Reading Clip first means that the loader finds it already loaded, and the wait must
        // still apply.
        var clip = song.Clip;
        long start = _game.World.Time.FrameCount;

        RunClipLoader(song);
        Assert.Equal(0, _delivered.calls);
        _game.Frames(60);

        Assert.Equal(1, _delivered.calls);
        Assert.Same(clip, _delivered.clip);
        // Half a second at 1/60 s a frame: never before the thirtieth frame.
        Assert.InRange(_delivered.frame - start, 30, 32);
    }

    [Fact]
    public void The_clip_loader_reports_none_when_there_is_no_audio()
    {
        var song = _game.AddSong("a", TestSongs.ThreeBeats, audio: false);

        RunClipLoader(song);
        _game.Frames(60);

        // A missing clip is still reported, once and as null, so a caller waiting for the callback
        // is not left hanging.
        Assert.Equal(1, _delivered.calls);
        Assert.Null(_delivered.clip);
    }
}
