/*
 * Checks a component that notes beat times from an AudioSource's position and writes them out as
 * JSON. Time moves only when a test calls Frames or Press, one sixtieth of a second per frame, so
 * an audio position can be worked out by counting frames. After the first two tests, which cover
 * how the component finds its source, the others start from Recorder, whose object carries a
 * source with a silent clip. The last three skip the keys, call OnBeat or Gen directly and compare
 * the captured log with what was recorded or returned.
 */
using System.Globalization;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Map.Pieces;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Tests.Map.Pieces;

/// <summary>Recording beats by hand: Space plays (and pauses and resumes), the left arrow takes the audio's
/// own position, and the times come out as a wrapped JSON list in the log.</summary>
public class BeatDetectionTests
{
    [Fact]
    public void It_brings_an_audio_source_and_takes_it_when_none_is_set()
    {
        using var w = new FlatMapWorld();
        var obj = new SceneObject("Recorder");
        var detection = obj.AddComponent(new BeatDetection());

        var own = obj.GetComponent<AudioSource>();
        Assert.NotNull(own);
        Assert.Same(own, detection.m_source);
        Assert.Empty(detection.m_beats);
    }

    [Fact]
    public void Reset_keeps_a_source_set_with_the_scene_and_replaces_a_destroyed_one()
    {
        using var w = new FlatMapWorld();
        var elsewhere = new SceneObject("Speaker").AddComponent(new AudioSource());
        var obj = new SceneObject("Recorder");
        var own = obj.AddComponent(new AudioSource());
        // The source is assigned before the component is attached, although another one already
        // sits on the same object. This shows that a source set beforehand wins over the object's
        // own.
        var detection = obj.AddComponent(new BeatDetection { m_source = elsewhere });

        detection.Reset();
        Assert.Same(elsewhere, detection.m_source);

        SceneObject.Destroy(elsewhere.SceneObject);
        // A frame runs between the destruction and the second Reset, so the field then refers to a
        // source that is gone and Reset has to fall back on the one beside it.
        w.Frames(1);
        detection.Reset();
        Assert.Same(own, detection.m_source);
    }

    [Fact]
    public void Space_starts_the_song_and_left_records_the_audio_position_not_the_frame_clock()
    {
        using var w = new FlatMapWorld();
        var detection = Recorder(w);
        w.Frames(30);
        detection.m_source!.Time = 2f;

        w.Press(Key.Space);
        Assert.True(detection.m_source.IsPlaying);
        // These 59 frames and the one in Press make 60 after the Space frame, which is one second:
        // 2 + 60/60 = 3.
        w.Frames(59);
        w.Press(Key.Left);

        // The frame clock is at 1.5 s; the audio started from 2 s and has played one second since.
        float expected = (float)detection.m_source.PrecisePosition;
        Assert.Equal(3f, expected, 3);
        Assert.Equal([expected], detection.m_beats);
    }

    [Fact]
    public void Space_pauses_and_resumes_so_a_take_never_jumps_back_to_the_start()
    {
        using var w = new FlatMapWorld();
        var detection = Recorder(w);
        var source = detection.m_source!;

        w.Press(Key.Space);
        w.Frames(60);
        w.Press(Key.Space);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        float held = (float)source.PrecisePosition;
        // The pause lasts half a second of frames, yet the Left press after it must still record
        // exactly the held position.
        w.Frames(30);
        w.Press(Key.Left);
        w.Press(Key.Space);
        // The 29 frames and the Left frame make 30 after the resume, so the second beat lies 30/60
        // = 0.5 s after the held position.
        w.Frames(29);
        w.Press(Key.Left);

        Assert.True(source.IsPlaying);
        Assert.Equal(2, detection.m_beats.Count);
        Assert.Equal(held, detection.m_beats[0]);
        Assert.Equal(held + 0.5f, detection.m_beats[1], 3);
    }

    [Fact]
    public void Left_without_a_song_playing_records_where_the_song_stands()
    {
        using var w = new FlatMapWorld();
        var detection = Recorder(w);

        w.Press(Key.Left);

        Assert.Equal([0f], detection.m_beats);
    }

    [Theory]
    [InlineData(0f, "Beat: 0")]
    [InlineData(1.25f, "Beat: 1.25")]
    [InlineData(7.5f, "Beat: 7.5")]
    public void OnBeat_records_the_time_and_logs_it(float at, string line)
    {
        using var w = new FlatMapWorld();
        var detection = Recorder(w);
        detection.m_source!.Time = at;
        detection.m_source.Play();
        // The capture starts after the set-up, so the comparison with a single line covers only
        // what OnBeat writes.
        using var log = Log.Capture();

        detection.OnBeat();

        Assert.Equal([at], detection.m_beats);
        Assert.Equal([line], log.Lines);
    }

    [Fact]
    public void Gen_with_no_times_logs_a_wrapper_with_an_empty_list()
    {
        using var w = new FlatMapWorld();
        var detection = Recorder(w);
        using var log = Log.Capture();

        string json = detection.Gen();

        Assert.Equal([json], log.Lines);
        Assert.Contains("\"m_Data\": []", json);
        Assert.Empty(JsonHelper.ToList<float>(json));
    }

    [Fact]
    public void Gen_logs_the_times_in_order_indented_one_per_line()
    {
        using var w = new FlatMapWorld();
        var detection = Recorder(w);
        detection.m_beats.AddRange([2.5f, 0.75f, 10.125f]);
        using var log = Log.Capture();

        string json = detection.Gen();

        Assert.Equal([json], log.Lines);
        Assert.Equal([2.5f, 0.75f, 10.125f], JsonHelper.ToList<float>(json));
        var lines = json.Split('\n');
        // Trim removes the indentation and a possible carriage return. A line holding just one
        // number and its comma shows that the times are not packed together, and the last one has
        // no comma. The times stay as recorded, unsorted.
        Assert.Contains(lines, l => l.Trim() == "2.5,");
        Assert.Contains(lines, l => l.Trim() == "10.125");
        Assert.DoesNotContain(",", 2.5f.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The source goes on the object first and is never assigned here: the component picks it up by
    /// itself when attached, and callers rely on m_source being set.
    /// </summary>
    private static BeatDetection Recorder(FlatMapWorld w)
    {
        var obj = new SceneObject("Recorder");
        obj.AddComponent(new AudioSource { Clip = w.Song() });
        return obj.AddComponent(new BeatDetection());
    }
}
