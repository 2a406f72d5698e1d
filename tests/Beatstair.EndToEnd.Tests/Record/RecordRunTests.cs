/*
 * Starts the executable's record command on a generated silent song, with timed key presses from a
 * script file, and checks the exit code, the messages and the files left in the work folder. The
 * tests share one script, whose Space press is the zero point of the recorded beats. Successful
 * runs are checked by parsing the saved beat file, failing ones by exit code 2 and the text on
 * standard error. xUnit creates the class anew for each case, so each has its own process helper,
 * disposed afterwards.
 */
using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Game.Map;

namespace Beatstair.EndToEnd.Tests.Record;

/// <summary>"beatstair record" as an author runs it: headless from a script it writes a beat file that the map
/// check passes, and an audio file it cannot play, a bad script or no way to get keys end it with exit code 2
/// before anything is written.</summary>
public sealed class RecordRunTests : IDisposable
{
    /// <summary>
    /// Beat times count from the Space press at 0.5 s, so the four Left presses at 1.0, 1.5, 2.0
    /// and 2.75 s become beats at 0.5, 1.0, 1.5 and 2.25 s. S saves the take.
    /// </summary>
    private const string Take = """
        0.5 key Space
        1.0 key Left
        1.5 key Left
        2.0 key Left
        2.75 key Left
        3.0 key S
        3.1 key G
        """;

    private readonly BeatstairProcess _process = new();

    public void Dispose() => _process.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scripted_take_saves_a_beat_file_the_map_check_passes_and_the_times_beside_it(bool askedHeadless)
    {
        string audio = Song("song.wav");
        string script = _process.WriteFile("take.txt", Take);
        var args = new List<string> { "record", audio, "--script", script };
        if (askedHeadless) args.Add("--headless");
        // Used only when --headless is not passed: with both display variables null, the run has
        // to fall back to headless by itself and still save.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var run = _process.Run(args, askedHeadless ? null : noDisplay);

        Assert.True(run.ExitCode == 0, run.AllOutput);
        // Checked in both directions: the message must appear without --headless and must be
        // absent with it.
        Assert.Equal(!askedHeadless, run.StandardOutput.Contains("no display to open a window on", StringComparison.Ordinal));
        Assert.Contains("record: Saved 4 beats to ", run.StandardOutput);
        string beatFile = Path.Combine(_process.WorkFolder, "song.beats.json");
        var beats = BeatFile.Parse(File.ReadAllText(beatFile), out string problem)!;
        Assert.Equal("", problem);
        // Rounded to milliseconds, because subtracting the start from a press time can leave a
        // small float error.
        Assert.Equal([0.5f, 1f, 1.5f, 2.25f], beats.Select(b => MathF.Round(b.time, 3)));
        Assert.Null(BeatFile.SetUpProblem(beats));
        Assert.Contains("\"m_Data\": [", File.ReadAllText(Path.Combine(_process.WorkFolder, "song.beats.times.json")));

        // A second run of the executable reads the saved file back, so the recorder's output is
        // judged by the map command itself as well as by the parser.
        var check = _process.Run("map", "check", beatFile);
        Assert.True(check.ExitCode == 0, check.AllOutput);
        Assert.Contains("\"warnings\": []", check.StandardOutput);
    }

    /// <summary>Presses are recorded at their own times, not their frames': a doubled press 3 ms apart is one beat
    /// even across a frame's edge, and two presses 9 ms apart within one frame are two.</summary>
    public static TheoryData<string, string, float[]> PressPairs => new()
    {
        { "a doubled press across a frame's edge", "2.0150 key Left\n2.0180 key Left\n", [0.5f, 1f, 1.515f, 2.25f] },
        { "two presses within one frame", "2.0010 key Left\n2.0100 key Left\n", [0.5f, 1f, 1.501f, 1.51f, 2.25f] },
    };

    /// <summary>
    /// With frames of 1/60 s an edge falls at about 2.0167 s. The presses at 2.015 and 2.018 s lie
    /// on either side of it yet give the single beat 1.515; those at 2.001 and 2.010 s share a
    /// frame yet give 1.501 and 1.51.
    /// </summary>
    [Theory]
    [MemberData(nameof(PressPairs))]
    public void Presses_are_recorded_at_their_own_times(string because, string pair, float[] expected)
    {
        string audio = Song("song.wav");
        string script = _process.WriteFile("take.txt", "0.5 key Space\n1.0 key Left\n1.5 key Left\n" + pair + "2.75 key Left\n3.0 key S\n");

        var run = _process.Run("record", audio, "--headless", "--script", script);

        Assert.True(run.ExitCode == 0, run.AllOutput);
        var beats = BeatFile.Parse(File.ReadAllText(Path.Combine(_process.WorkFolder, "song.beats.json")), out _)!;
        // SequenceEqual compares the count too, so a doubled press kept or a close one dropped
        // fails here, with the unrounded times in the message.
        Assert.True(expected.SequenceEqual(beats.Select(b => MathF.Round(b.time, 3))), $"{because}: {string.Join(", ", beats.Select(b => b.time))}");
    }

    /// <summary>
    /// Both runs use the same target and work folder, and their order matters: the first must leave
    /// the old text in place and create the times file that the second run then finds.
    /// </summary>
    [Fact]
    public void An_out_file_that_is_there_already_is_kept_until_Y_is_pressed()
    {
        string audio = Song("song.wav");
        string target = _process.WriteFile("mine.json", "earlier");
        // This script presses S but never Y, so the question about the existing file stays
        // unanswered; the run still exits with 0.
        string keep = _process.WriteFile("keep.txt", Take);
        // The times file is there from the first run too: Y answers the last question, about the beat file.
        string replace = _process.WriteFile("replace.txt", Take + "\n3.2 key S\n3.5 key Y\n");

        var kept = _process.Run("record", audio, "--out", target, "--headless", "--script", keep);
        Assert.True(kept.ExitCode == 0, kept.AllOutput);
        Assert.Equal("earlier", File.ReadAllText(target));
        Assert.True(File.Exists(Path.Combine(_process.WorkFolder, "mine.times.json")));

        var replaced = _process.Run("record", audio, "--out", target, "--headless", "--script", replace);
        Assert.True(replaced.ExitCode == 0, replaced.AllOutput);
        Assert.Contains("already exists: press Y", replaced.StandardOutput + replaced.StandardError, StringComparison.Ordinal);
        Assert.Equal(4, BeatFile.Parse(File.ReadAllText(target), out _)!.Count);
    }

    /// <summary>
    /// The content matters only for the text and empty cases. An empty file can be read but not
    /// played, so it gets a different message from a missing file or a folder.
    /// </summary>
    public static TheoryData<string, string, string> BadAudio => new()
    {
        { "missing", "", "cannot read the audio file" },
        { "text", "this is no song", "is not a song the game can play" },
        { "empty", "", "is not a song the game can play" },
        { "folder", "", "cannot read the audio file" },
    };

    [Theory]
    [MemberData(nameof(BadAudio))]
    public void An_audio_file_that_cannot_be_played_exits_2_and_writes_nothing(string kind, string content, string message)
    {
        string audio = Path.Combine(_process.WorkFolder, "song.ogg");
        if (kind == "folder") Directory.CreateDirectory(audio);
        else if (kind != "missing") File.WriteAllText(audio, content);
        // The script is a valid one, which leaves the audio as the only reason for the run to
        // fail.
        string script = _process.WriteFile("take.txt", Take);

        var run = _process.Run("record", audio, "--headless", "--script", script);

        Assert.True(run.ExitCode == 2, run.AllOutput);
        Assert.Contains(message, run.StandardError);
        Assert.Contains("song.ogg", run.StandardError);
        Assert.False(File.Exists(Path.Combine(_process.WorkFolder, "song.beats.json")));
    }

    /// <summary>
    /// A null script means that --script is not passed at all.
    /// </summary>
    public static TheoryData<string, string?, string> BadRuns => new()
    {
        { "headless without a script", null, "the keys must come from --script FILE" },
        { "a script line that is no key", "1.0 key Lefty\n", "line 1:" },
        { "an out path that is a folder", "1.0 key S\n", "is a folder" },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void A_run_that_cannot_record_exits_2(string what, string? script, string message)
    {
        string audio = Song("song.wav");
        var args = new List<string> { "record", audio, "--headless" };
        if (script is not null) args.AddRange(["--script", _process.WriteFile("take.txt", script)]);
        // The case's label selects this set-up: a label containing "folder" gets an existing
        // directory as its --out path, so rewording labels can change what a case tests.
        if (what.Contains("folder"))
        {
            string folder = Path.Combine(_process.WorkFolder, "out");
            Directory.CreateDirectory(folder);
            args.AddRange(["--out", folder]);
        }

        var run = _process.Run(args);

        Assert.True(run.ExitCode == 2, $"{what}: {run.AllOutput}");
        Assert.Contains(message, run.StandardError);
    }

    /// <summary>
    /// Eight seconds of silence, longer than the last scripted press at 3.5 s, written under the
    /// given name in the work folder.
    /// </summary>
    private string Song(string name)
    {
        string path = Path.Combine(_process.WorkFolder, name);
        File.WriteAllBytes(path, RecordFixture.Wav(8f));
        return path;
    }
}
