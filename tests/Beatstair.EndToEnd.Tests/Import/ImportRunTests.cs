/*
 * Runs the Beatstair executable as separate processes that share one data folder and checks what
 * one run leaves for the next. The usual path is that a test builds a WAV in memory, Source writes
 * it to disk, Import runs the command on it, and Play starts the game headless so that its log can
 * be compared with the files under ImportedFolder. The import has to exit before the game starts,
 * because the folder on disk is all that links the two. Two tests leave that path: one imports
 * through the game's own panel, the other checks beat tracking through the studio command. The
 * audio comes from fixed seeds, so a failing run can be repeated with the same input.
 */
using System.Buffers.Binary;
using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Studio.Synth.Mixing;
using Beatstair.Studio.Synth.Music;
using Beatstair.Studio.Synth.Output;
using Beatstair.Studio.Synth.Songs;
using Beatstair.Studio.Synth;

namespace Beatstair.EndToEnd.Tests.Import;

/// <summary>The import command and the game run one after the other on one data folder: what the command
/// imports, the next start lists; what it refuses leaves nothing; a broken song folder is passed over.</summary>
public sealed class ImportRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so runs share this process
    /// helper and its folders only within one case.
    /// </summary>
    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    /// <summary>
    /// The joined parts can mix '\' and '/' on Windows, which is why the tests split on both to get
    /// a song's id. The folder need not exist until an import has succeeded.
    /// </summary>
    private string ImportedFolder => Path.Join(_beatstair.DataFolder, "data") + "/" + AppPaths.Identifier + "/imported";

    /// <summary>
    /// The content is written as given, whatever the extension says, so a test can pass off plain
    /// text as a .wav. A second call with the same name overwrites the first file.
    /// </summary>
    private string Source(string name, byte[] content)
    {
        var path = Path.Combine(_beatstair.WorkFolder, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>
    /// The data folder is already among the arguments here, hence withDataDir: false. The exit code
    /// is left to the caller, since a refusal is an expected result in one test.
    /// </summary>
    private ProcessResult Import(string path, params string[] options)
    {
        return _beatstair.Run(["import", path, "--data-dir", _beatstair.DataFolder, .. options], withDataDir: false);
    }

    private ProcessResult Play()
    {
        var result = _beatstair.Run("--headless", "--seconds", "2");
        Assert.True(result.ExitCode == 0, result.AllOutput);
        return result;
    }

    /// <summary>
    /// The '\r' is trimmed so that tests can compare whole lines on Windows too.
    /// </summary>
    private static string[] Lines(ProcessResult result) => result.AllOutput.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();

    [Fact]
    public void A_file_picked_from_the_music_folder_in_the_import_panel_is_imported()
    {
        // CreateDirectory returns the innermost folder, Albums, so its parent is the Music folder.
        // The WAV lies one level down, so it is listed only if subfolders are searched.
        var music = Directory.CreateDirectory(Path.Combine(_beatstair.WorkFolder, "Music", "Albums")).Parent!.FullName;
        File.WriteAllBytes(Path.Combine(music, "Albums", "night.wav"), ClickTrackWav());
        File.WriteAllText(Path.Combine(music, "notes.txt"), "not audio");
        const string Panel = "MainCanvas/ImportPanel/Content/Card/";
        // The steps are half a second apart: the panel has to be open before its row can be
        // pressed, and a row picked before the import button has a path to hand over.
        var script = _beatstair.WriteFile("pick.script", string.Join('\n',
            "1.0 press MainCanvas/UIMainMenu/Content/SongsLabel/ImportButton",
            "1.5 press " + Panel + "MusicList/Viewport/Content/MusicFile0",
            "2.0 press " + Panel + "ImportButton") + "\n");

        var run = _beatstair.Run(["--headless", "--seconds", "20", "--script", script],
            new Dictionary<string, string?> { ["XDG_MUSIC_DIR"] = music });

        Assert.True(run.ExitCode == 0, run.AllOutput);
        // The one audio file is the list's only row; the text file is not listed.
        Assert.DoesNotContain("MusicFile1", run.AllOutput);
        Assert.Contains($"Import panel: picked '{Path.Combine(music, "Albums", "night.wav")}'", run.AllOutput);
        // The import itself runs beside the frames (its result is another test's); the panel handed it the path.
        Assert.Contains($"Import of '{Path.Combine(music, "Albums", "night.wav")}' queued", run.AllOutput);
    }

    [Fact]
    public void A_song_imported_by_the_command_is_in_the_song_list_at_the_next_start()
    {
        string source = Source("night.wav", ClickTrackWav());
        var imported = Import(source, "--name", "Night Run", "--author", "Me");
        Assert.True(imported.ExitCode == 0, imported.AllOutput);
        Assert.Contains("Imported \"Night Run\" as imp-", imported.StandardOutput);
        // Only the "imp-" prefix of the id is known beforehand, so the rest is read from the
        // folder's name. Single also fails if the import made a second folder.
        string id = Assert.Single(Directory.GetDirectories(ImportedFolder)).Split('/', '\\')[^1];
        // The audio is copied from the open file in blocks, not from a copy in memory.
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(Path.Combine(ImportedFolder, id, "song.wav")));

        var run = Play();

        Assert.Contains("Imported songs: 1 in the song list", Lines(run));
        Assert.DoesNotContain(Lines(run), l => l.Contains("passed over"));
        // GetFiles promises no order, so the names are sorted. The comparison is exact, so a
        // leftover temporary file would fail it as well.
        Assert.Equal(["beats.json", "icon.png", "song.json", "song.wav"],
            Directory.GetFiles(Path.Combine(ImportedFolder, id)).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_data_folder_named_before_or_after_the_command_is_the_one_imported_into(bool before)
    {
        // BEATSTAIR_HOME stands for the player's own folders, which the named folder must win over.
        string own = Path.Combine(_beatstair.WorkFolder, "own");
        string named = Path.Combine(_beatstair.WorkFolder, "named");
        string wav = Source("night.wav", ClickTrackWav());
        string[] args = before ? ["--data-dir", named, "import", wav] : ["import", wav, "--data-dir", named];

        // The test never creates the "own" folder, so finding it afterwards means that the command
        // wrote there.
        var imported = _beatstair.Run(args, new Dictionary<string, string?> { ["BEATSTAIR_HOME"] = own }, withDataDir: false);

        Assert.True(imported.ExitCode == 0, imported.AllOutput);
        Assert.Single(Directory.GetDirectories(Path.Join(named, "data") + "/" + AppPaths.Identifier + "/imported"));
        Assert.False(Directory.Exists(own), "the player's own folders were written");
    }

    [Fact]
    public void Importing_the_same_file_again_without_a_name_keeps_the_name_it_was_given()
    {
        var wav = ClickTrackWav();
        Assert.Equal(0, Import(Source("night.wav", wav), "--name", "Night Run", "--author", "Me").ExitCode);

        // The bytes are the same but the file name differs and no name is given, so a title taken
        // from the file would show up as a change from "Night Run".
        var again = Import(Source("track01.wav", wav));

        Assert.True(again.ExitCode == 0, again.AllOutput);
        Assert.Contains("Imported \"Night Run\" as imp-", again.StandardOutput);
        // Single shows that the second import reused the first one's folder instead of adding
        // another song.
        string record = File.ReadAllText(Path.Combine(Assert.Single(Directory.GetDirectories(ImportedFolder)), "song.json"));
        Assert.Contains("\"m_name\":\"Night Run\"", record);
        Assert.Contains("\"m_author\":\"Me\"", record);
    }

    [Fact]
    public void A_file_the_command_refuses_leaves_nothing_for_the_game_to_list()
    {
        var refused = Import(Source("notes.wav", "plain words, no sound\n"u8.ToArray()));

        Assert.True(refused.ExitCode == 1, refused.AllOutput);
        Assert.Contains("\"notes.wav\" cannot be imported", refused.StandardError);
        // Either a missing folder or an empty one passes.
        Assert.False(Directory.Exists(ImportedFolder) && Directory.EnumerateFileSystemEntries(ImportedFolder).Any(),
            "the refused import left something in the imported songs' folder");
        var run = Lines(Play());
        // The game may log a count of 0 or no count at all; any other count fails.
        Assert.DoesNotContain(run, l => l.StartsWith("Imported songs: ", StringComparison.Ordinal) && l != "Imported songs: 0 in the song list");
        Assert.DoesNotContain(run, l => l.Contains("passed over"));
    }

    [Fact]
    public void A_broken_song_folder_is_passed_over_and_the_game_plays_on_with_the_good_one()
    {
        Assert.Equal(0, Import(Source("good.wav", ClickTrackWav())).ExitCode);
        var broken = Path.Combine(ImportedFolder, "imp-broken");
        Directory.CreateDirectory(broken);
        // The record names an audio file that is never written, so the folder looks like a song
        // until its files are looked for.
        File.WriteAllText(Path.Combine(broken, "song.json"), "{\"m_id\":\"imp-broken\",\"m_songfileName\":\"song.ogg\",\"m_jsonName\":\"beats.json\"}");

        var run = Play();

        Assert.Contains(Lines(run), l => l.Contains("\"imp-broken\" is passed over") && l.Contains("'song.ogg' is missing"));
        Assert.Contains("Imported songs: 1 in the song list", Lines(run));
    }

    [Fact]
    public void A_synthesised_song_imported_by_the_command_plays_to_the_end_under_autoplay_with_three_stars()
    {
        var imported = Import(Source("synth.wav", SynthesisedWav()), "--difficulty", "hard");
        Assert.True(imported.ExitCode == 0, imported.AllOutput);
        string id = Assert.Single(Directory.GetDirectories(ImportedFolder)).Split('/', '\\')[^1];

        var run = _beatstair.Run("--headless", "--autoplay", "--song", id, "--stats", "-");

        Assert.True(run.ExitCode == 0, run.AllOutput);
        var result = StatsJson.FromOutput(run).GetProperty("result");
        Assert.Equal(id, result.GetProperty("song").GetString());
        Assert.Equal("finished", result.GetProperty("outcome").GetString());
        Assert.Equal(3, result.GetProperty("stars").GetInt32());
        Assert.Equal(0, result.GetProperty("deaths").GetInt32());
        // A lower bound on hits, so that a chart with next to no beats cannot pass merely by being
        // finished.
        Assert.True(result.GetProperty("perfect").GetInt32() >= 2, result.ToString());
    }

    /// <summary>
    /// Through the command line: under a snare on every off-beat, louder than anything on the beat, the
    /// beats are placed where the chords change.
    /// </summary>
    [Fact]
    public void The_beats_of_a_song_fall_where_its_chords_change_not_on_a_louder_off_beat_snare()
    {
        var (wav, beats) = ChordsUnderOffBeatSnare(100);
        string source = Source("chords.wav", wav);

        var run = _beatstair.Run("studio", "onsets", "--beats", source);

        Assert.True(run.ExitCode == 0, run.AllOutput);
        // Standard output must hold one time in seconds per line and nothing else, or Parse
        // throws.
        var tracked = run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => double.Parse(l, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // At 100 bpm the snare is 0.3 s from the nearest chord change, so a beat placed on it
        // falls far outside the 0.05 s tolerance.
        int onBeat = tracked.Count(t => beats.Any(b => Math.Abs(b - t) <= 0.05));
        // The share is taken of the tracked beats, so the count needs its own floor. With 47 chord
        // changes at least 24 beats must be tracked, which following every second change just
        // reaches.
        Assert.True(tracked.Length > beats.Count / 2 && onBeat >= 0.9 * tracked.Length,
            $"{onBeat} of {tracked.Length} tracked beats on the {beats.Count} chord changes");
    }

    /// <summary>Eighth-note chords changing on each beat, and a snare on each off-beat; 30 s of mono 44.1 kHz.</summary>
    private static (byte[] Wav, List<double> Beats) ChordsUnderOffBeatSnare(double bpm)
    {
        const int rate = 44100;
        int frames = 30 * rate;
        var samples = new double[frames];
        double[][] chords = [[261.6, 329.6, 392.0], [349.2, 440.0, 554.4], [392.0, 493.9, 587.3], [220.0, 277.2, 329.6]];
        var random = new Random(5);
        double beat = 60 / bpm;
        var beats = new List<double>();
        int index = 0;
        for (double t = 1.0; t + beat < 29.5; t += beat, index++)
        {
            // Both eighths play the same chord, because index moves on only with the beat. The
            // harmony therefore changes on the beat and never under the snare.
            foreach (double eighth in new[] { t, t + beat / 2 })
            {
                int start = (int)(eighth * rate);
                // A note lasts 0.45 of a beat, 0.27 s at 100 bpm, which leaves a 0.03 s gap before
                // the next eighth.
                for (int i = 0; i < beat * 0.45 * rate && start + i < frames; i++)
                {
                    // The level rises over 3 ms to avoid a click, then decays to about 0.14 of its
                    // peak by the note's end.
                    double time = (double)i / rate, level = 0.07 * Math.Min(1, time / 0.003) * Math.Exp(-time / (beat * 0.225));
                    foreach (double f in chords[index % chords.Length])
                    {
                        samples[start + i] += level * Math.Sin(2 * Math.PI * f * time);
                    }
                }
            }
            int snare = (int)((t + beat / 2) * rate);
            double previous = 0;
            for (int i = 0; i < 0.15 * rate && snare + i < frames; i++)
            {
                double value = random.NextDouble() * 2 - 1;
                // Taking the difference of neighbouring noise samples removes the low end, leaving
                // a bright snare. It peaks near 1.0, against at most 0.21 for the three chord
                // tones together.
                samples[snare + i] += 0.5 * Math.Exp(-i / (rate * 0.05)) * (value - previous);
                previous = value;
            }
            beats.Add(t);
        }
        var wav = WavFile.Silence(frames, rate);
        for (int i = 0; i < frames; i++)
        {
            // Snare and chord can add up to more than 1, and without the clamp the cast to short
            // would overflow. Each mono frame takes two bytes after the header.
            BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(WavFile.HeaderBytes + i * 2), (short)(Math.Clamp(samples[i], -1, 1) * short.MaxValue));
        }
        return (wav, beats);
    }

    /// <summary>A short song of the project's own synthesiser, a full arrangement in 20-odd seconds.</summary>
    private static byte[] SynthesisedWav()
    {
        var song = new SongDefinition
        {
            Id = "import-run", Title = "Import Run", Author = "Test", Style = Styles.Synthwave, Bpm = 128,
            Key = new Scale(2, Mode.Aeolian), Seed = 0x1A2B3C, Form = "I2 V4 B1 C4 O2",
            Palette = new(0x112233, 0x445566, 0xFFFFFF),
        };
        // The song is composed, rendered and encoded in memory, so the test needs no audio file of
        // its own.
        var audio = SongRenderer.Render(Composer.Compose(song), MasterTarget.Standard);
        return WavWriter.Encode(audio.Left, audio.Right, audio.SampleRate, song.Seed);
    }

    /// <summary>A 12 s mono WAV of noise bursts at 120 beats per minute.</summary>
    internal static byte[] ClickTrackWav()
    {
        const int rate = 22050;
        int frames = 12 * rate;
        var wav = WavFile.Silence(frames, rate);
        var random = new Random(1);
        // Bursts start every 0.5 s from 0.5 s to 11.5 s, 23 in all. The end margin of 0.1 s is
        // longer than a burst, so no write runs past the buffer.
        for (int start = rate / 2; start < frames - rate / 10; start += rate / 2)
        {
            for (int i = 0; i < rate / 40; i++)
            {
                // Each burst is 551 samples, about 25 ms, with a 4 ms decay. The peak of 0.8 keeps
                // the cast to short in range without a clamp.
                double sample = 0.8 * Math.Exp(-i / (rate * 0.004)) * (random.NextDouble() * 2 - 1);
                BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(WavFile.HeaderBytes + (start + i) * 2), (short)(sample * short.MaxValue));
            }
        }
        return wav;
    }
}
