/*
 * Drives a recording session through simulated key presses and checks its beat list, its status
 * text and the files it writes. Each test builds its own RecordFixture, records with Take, whose
 * arguments are the gaps in seconds between beats, then presses keys and reads the session, the
 * view or the disk. Frames last 1/60 s, so frame counts convert exactly to song time. The last two
 * theories need no session: they call the clock text and the file naming directly.
 */
using Beatstair.Desktop.Commands;
using Beatstair.Engine.Input;
using Beatstair.Engine.UI;
using Beatstair.Game.Map;
using Beatstair.Game.Songs;

namespace Beatstair.EndToEnd.Tests.Record;

/// <summary>The recorder driven key by key on a fixed clock: Space starts the song, the left arrow takes the
/// audio's time, G and S write their files whole, a file that was there before is replaced only after Y, and
/// Escape quits.</summary>
public sealed class RecordSessionTests
{
    [Fact]
    public void Space_starts_the_song_and_left_records_the_audio_time()
    {
        using var r = new RecordFixture();
        r.Frames(20);

        r.Take(0.5f, 0.5f, 1f);

        var detection = r.Session.m_detection;
        Assert.True(detection.m_source!.IsPlaying);
        // The frame clock has run 20 frames longer than the song.
        Assert.Equal(3, detection.m_beats.Count);
        // The gaps 0.5, 0.5 and 1 add up to beats at 0.5, 1 and 2 s. Had the frame clock been
        // recorded, the 20 idle frames would have put each beat about 0.333 s later.
        Assert.Equal(0.5f, detection.m_beats[0], 3);
        Assert.Equal(1.0f, detection.m_beats[1], 3);
        Assert.Equal(2.0f, detection.m_beats[2], 3);
        Assert.Equal("3 beats recorded", r.World.Scenes.Find("RecordCanvas/Count")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Save_writes_a_beat_file_the_map_check_accepts_and_a_level_can_use()
    {
        using var r = new RecordFixture();
        r.Take(0.5f, 0.5f, 0.5f, 0.75f);

        r.Press(Key.S);

        var beats = BeatFile.Parse(File.ReadAllText(r.BeatFile), out string problem)!;
        Assert.Equal("", problem);
        // Parsed times are rounded to three decimals because they come from float audio time; the
        // gaps add up to 0.5, 1, 1.5 and 2.25.
        Assert.Equal([0.5f, 1f, 1.5f, 2.25f], beats.Select(b => MathF.Round(b.time, 3)));
        Assert.All(beats, b => Assert.Equal(TypePoint.ZigZag, b.type));
        Assert.Null(BeatFile.SetUpProblem(beats));
        var output = new StringWriter();
        Assert.Equal(0, MapCheck.CheckFile(r.BeatFile, MapCheck.DefaultSpeed, output, TextWriter.Null));
        Assert.Contains("\"warnings\": []", output.ToString());
        Assert.Empty(r.Session.Warnings);
        Assert.StartsWith("Saved 4 beats to ", r.Session.Status);
        // S writes the beat file alone; the list of times is written only on G.
        Assert.False(File.Exists(r.TimesFile));
    }

    [Fact]
    public void Save_drops_double_presses_and_shows_the_map_checks_warnings()
    {
        using var r = new RecordFixture();
        r.Take(0.5f, 0.1f);
        // Take leaves beats at 0.5 and 0.6 s. This adds a third at 0.602 s, close enough to the
        // second to count as a double press, so three recorded beats become two saved ones.
        r.Session.m_detection.m_beats.Add(r.Session.m_detection.m_beats[1] + 0.002f);

        r.Press(Key.S);

        Assert.Equal(2, BeatFile.Parse(File.ReadAllText(r.BeatFile), out _)!.Count);
        Assert.Contains("1 double or unusable press(es) left out", r.Session.Status);
        // The 0.1 s gap is kept as a real beat but still earns a warning, while the gaps of 0.5 s
        // and more in the previous test earn none. A warning does not stop the save.
        Assert.Contains(r.Session.Warnings, w => w.StartsWith("beat 1: its leg is", StringComparison.Ordinal));
        Assert.Contains("Map check:", r.World.Scenes.Find("RecordCanvas/Warnings")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Save_with_nothing_recorded_writes_nothing_and_says_how_to_record()
    {
        using var r = new RecordFixture();

        r.Press(Key.S);

        Assert.False(File.Exists(r.BeatFile));
        Assert.StartsWith("No beats recorded yet", r.Session.Status);
    }

    [Fact]
    public void G_logs_the_times_and_writes_them_as_the_wrapped_list()
    {
        using var r = new RecordFixture();
        r.Take(0.5f, 0.25f);
        // Capture has to start before G is pressed, or the logged list would be missed.
        using var log = Beatstair.Engine.Platform.Log.Capture();

        r.Press(Key.G);

        string written = File.ReadAllText(r.TimesFile);
        Assert.Contains(written, log.Lines);
        // The comparison has no tolerance: the written text must give back exactly the same
        // floats.
        Assert.Equal(r.Session.m_detection.m_beats, JsonHelper.ToList<float>(written));
        Assert.Contains("\n", written);
    }

    /// <summary>
    /// The paths are given as functions because they depend on the fixture, which exists only once
    /// the test runs.
    /// </summary>
    public static TheoryData<Key, Func<RecordFixture, string>> FileKeys => new()
    {
        { Key.S, r => r.BeatFile },
        { Key.G, r => r.TimesFile },
    };

    [Theory]
    [MemberData(nameof(FileKeys))]
    public void A_file_that_was_there_before_is_replaced_only_after_Y(Key key, Func<RecordFixture, string> file)
    {
        using var r = new RecordFixture();
        string path = file(r);
        File.WriteAllText(path, "the author's earlier work");
        r.Take(0.5f, 0.5f);

        r.Press(key);
        Assert.Equal("the author's earlier work", File.ReadAllText(path));
        Assert.Contains("already exists: press Y to replace it", r.Session.Status);
        // Left is neither an answer nor a new request, so the question stays open and the Y below
        // still replaces the file.
        r.Press(Key.Left);
        Assert.Equal("the author's earlier work", File.ReadAllText(path));

        r.Press(Key.Y);
        Assert.NotEqual("the author's earlier work", File.ReadAllText(path));
        // A finished replacement leaves no temporary file beside the target.
        Assert.Empty(Directory.GetFiles(r.Folder, ".*.tmp"));
    }

    [Fact]
    public void Y_without_a_question_and_after_another_request_replaces_nothing()
    {
        using var r = new RecordFixture();
        File.WriteAllText(r.BeatFile, "kept");
        File.WriteAllText(r.TimesFile, "kept too");
        r.Take(0.5f, 0.5f);

        // No question is open yet, so this Y does nothing. G then asks about the times file, and S
        // puts its own question in place of that one.
        r.Press(Key.Y);
        r.Press(Key.G);
        r.Press(Key.S);
        r.Press(Key.Y);

        // Only the last question, about the beat file, was answered.
        Assert.Equal("kept too", File.ReadAllText(r.TimesFile));
        Assert.NotEqual("kept", File.ReadAllText(r.BeatFile));
    }

    [Fact]
    public void A_file_the_session_wrote_itself_is_brought_up_to_date_without_asking()
    {
        using var r = new RecordFixture();
        r.Take(0.5f, 0.5f);
        r.Press(Key.S);
        // A second Take continues the same recording, so the next S has 2 + 1 = 3 beats to save,
        // and it needs no Y because the session itself wrote the file.
        r.Take(0.5f);
        r.Press(Key.S);

        Assert.Equal(3, BeatFile.Parse(File.ReadAllText(r.BeatFile), out _)!.Count);
        Assert.StartsWith("Saved 3 beats", r.Session.Status);
    }

    [Fact]
    public void A_beat_file_that_cannot_be_written_is_said_and_the_recording_goes_on()
    {
        using var r = new RecordFixture();
        // A folder at the beat file's path makes the write fail.
        Directory.CreateDirectory(r.BeatFile);
        r.Take(0.5f, 0.5f);
        r.World.ExpectError("record: Cannot write ");

        r.Press(Key.S, Key.Left);

        Assert.True(r.Session.WriteFailed);
        Assert.StartsWith("Cannot write ", r.Session.Status);
        // Two beats come from Take and the third from the Left given along with the failing S.
        Assert.Equal(3, r.Session.m_detection.m_beats.Count);
        Assert.True(Directory.Exists(r.BeatFile));
    }

    [Fact]
    public void Space_pauses_and_resumes_and_the_screen_says_so()
    {
        using var r = new RecordFixture();
        r.Take(1f);
        Assert.EndsWith("playing", r.View.TimeText);

        r.Press(Key.Space);
        float held = r.Session.m_detection.PlaybackTime;
        r.Frames(30);
        // One frame after 1 s the song is at 1.0167 s, which the clock cuts to 0:01.01. The 30
        // paused frames add nothing.
        Assert.StartsWith("0:01.01 / 0:10.00", r.View.TimeText);
        Assert.EndsWith("paused", r.View.TimeText);
        Assert.Equal(held, r.Session.m_detection.PlaybackTime);

        r.Press(Key.Space);
        r.Frames(29);
        r.Press(Key.Left);
        // The 29 frames and one frame of a key press make 30, which is 0.5 s of song after the
        // pause.
        Assert.Equal(held + 0.5f, r.Session.m_detection.m_beats[^1], 3);
    }

    [Fact]
    public void The_strip_shows_the_beats_of_the_seconds_around_now()
    {
        using var r = new RecordFixture();
        r.Take(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f);
        r.Frames(15);
        // Now is 3.25 s: the strip runs from 1.25 s, so the beats from 1.5 s to 3 s are on it.
        Assert.Equal(4, r.View.VisibleTicks);

        // Five seconds later now is 8.25 s and the strip starts at 6.25 s, well past the last beat
        // at 3 s.
        r.Frames(60 * 5);

        Assert.Equal(0, r.View.VisibleTicks);
    }

    [Fact]
    public void Escape_quits()
    {
        using var r = new RecordFixture();
        Assert.False(r.World.Application.QuitRequested);

        r.Press(Key.Escape);

        Assert.True(r.World.Application.QuitRequested);
    }

    /// <summary>
    /// Hundredths are cut, not rounded: 62.349 s reads 1:02.34. Negative and NaN times read as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(1.5f, "0:01.50")]
    [InlineData(62.349f, "1:02.34")]
    [InlineData(-1f, "0:00.00")]
    [InlineData(float.NaN, "0:00.00")]
    public void The_clock_reads_minutes_seconds_and_hundredths(float seconds, string text)
    {
        Assert.Equal(text, RecordView.Clock(seconds));
    }

    /// <summary>
    /// A .json ending is taken off whatever its case before .times.json is added; a name without
    /// one simply gets the ending.
    /// </summary>
    [Theory]
    [InlineData("song.beats.json", "song.beats.times.json")]
    [InlineData("out/map.JSON", "out/map.times.json")]
    [InlineData("beats", "beats.times.json")]
    public void The_times_file_stands_beside_the_beat_file(string beatFile, string timesFile)
    {
        Assert.Equal(timesFile, RecordCommand.TimesFileFor(beatFile));
    }
}
