/*
 * Imports real files from a temporary folder and inspects what SongImporter leaves on disk. xUnit
 * makes a new instance for each test and each theory row, so the constructor and Dispose give
 * every case its own root, with a source folder for input and a data folder for output.
 * WriteSource, DrumWav and BeatlessSong prepare the input. Tests of a successful import read back
 * the folder imported/id, while most tests of a refusal check the ImportException's text and that
 * the data folder is still empty.
 */
using System.Text.Json;
using Beatstair.Studio.Import;
using Beatstair.Studio.Tests.Analysis;
using Beatstair.Studio.Tests.Decoding;

namespace Beatstair.Studio.Tests.Import;

public sealed class SongImporterTests : IDisposable
{
    /// <summary>
    /// The record must begin with these keys in this order and spelling. Others, such as
    /// m_songfileName and m_jsonName, may only follow them.
    /// </summary>
    private static readonly string[] SongKeys =
    [
        "m_name", "m_id", "m_author", "m_youtubeUrl", "m_facebookUrl", "m_soundCloundUrl", "m_twitterUrl",
        "m_assetUrl", "m_version", "m_price", "m_isViewAdToTry", "m_songIcon", "m_bmp", "m_length", "m_totalBeat",
    ];

    /// <summary>
    /// The Guid keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "beatstair-import-" + Guid.NewGuid().ToString("N"));

    public SongImporterTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "source"));
        Directory.CreateDirectory(Path.Combine(_root, "data"));
    }

    private string DataFolder => Path.Combine(_root, "data");

    /// <summary>
    /// xUnit calls this after a failed test too, so whatever a test creates under the root is
    /// removed with it.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string WriteSource(string fileName, byte[] content)
    {
        string path = Path.Combine(_root, "source", fileName);
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>
    /// The WAV must declare the rate the signal was made at, or the tempo and length read from it
    /// would be scaled. The defaults, 120 bpm and 20 s, are the values the first test expects in
    /// the record.
    /// </summary>
    private static byte[] DrumWav(double bpm = 120, double seconds = 20)
    {
        var signal = TestSignals.DrumLoop(bpm, seconds).Signal;
        return new WavBuilder { SampleRate = TestSignals.Rate }.Build(signal.Select(v => (double)v).ToArray());
    }

    [Fact]
    public void Writes_the_audio_beats_icon_and_record_into_a_folder_named_by_the_id()
    {
        var wav = DrumWav();
        string source = WriteSource("My Song.wav", wav);

        var song = SongImporter.Import(source, DataFolder, new ImportOptions { Author = "Someone", Difficulty = MapDifficulty.Hard });

        Assert.Matches("^imp-[0-9a-f]{12}$", song.Id);
        Assert.Equal(Path.Combine(DataFolder, "imported", song.Id), song.Folder);
        // Sorted because the file system promises no order. Comparing the whole list also shows
        // that no temporary file stays behind.
        Assert.Equal(["beats.json", "icon.png", "song.json", "song.wav"], Directory.GetFiles(song.Folder).Select(Path.GetFileName).Order());
        // The audio is copied byte for byte, not encoded again.
        Assert.Equal(wav, File.ReadAllBytes(Path.Combine(song.Folder, "song.wav")));

        using var beats = JsonDocument.Parse(File.ReadAllText(Path.Combine(song.Folder, "beats.json")));
        // The beats file holds one entry per corner; the same count must appear in the result and
        // in m_totalBeat.
        int beatCount = beats.RootElement.GetProperty("m_Data").GetArrayLength();
        Assert.Equal(song.CornerCount, beatCount);

        var (width, height, _) = ImportIconTests.Decode(File.ReadAllBytes(Path.Combine(song.Folder, "icon.png")));
        Assert.Equal((256, 256), (width, height));

        using var record = JsonDocument.Parse(File.ReadAllText(Path.Combine(song.Folder, "song.json")));
        var keys = record.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(SongKeys, keys[..SongKeys.Length]);
        // No name was given in the options, so it comes from the source file's name without its
        // extension.
        Assert.Equal("My Song", record.RootElement.GetProperty("m_name").GetString());
        Assert.Equal(song.Id, record.RootElement.GetProperty("m_id").GetString());
        Assert.Equal("Someone", record.RootElement.GetProperty("m_author").GetString());
        Assert.Equal(120, record.RootElement.GetProperty("m_bmp").GetInt32());
        Assert.Equal(20, record.RootElement.GetProperty("m_length").GetInt32());
        Assert.Equal(beatCount, record.RootElement.GetProperty("m_totalBeat").GetInt32());
        Assert.Equal("song.wav", record.RootElement.GetProperty("m_songfileName").GetString());
        Assert.Equal("beats.json", record.RootElement.GetProperty("m_jsonName").GetString());
    }

    [Fact]
    public void Names_the_copied_audio_by_its_real_format_not_the_users_extension()
    {
        // Untagged MP3 frames can simply follow one another: eight copies make a 6 s song.
        var clip = Fixtures.Bytes("bursts-mono-44k-untagged.mp3");
        var song = Enumerable.Repeat(clip, 8).SelectMany(b => b).ToArray();
        string source = WriteSource("renamed.dat", song);

        var result = SongImporter.Import(source, DataFolder);

        // The content decides the extension: a file called renamed.dat is stored as song.mp3,
        // while its own name serves only as the title.
        Assert.Equal(song, File.ReadAllBytes(Path.Combine(result.Folder, "song.mp3")));
        Assert.Equal("renamed", result.Name);
    }

    [Fact]
    public void Refuses_a_clip_too_short_to_lay_out_a_path()
    {
        string source = WriteSource("short.ogg", Fixtures.Bytes("bursts-mono-44k.ogg"));

        var error = Assert.Throws<ImportException>(() => SongImporter.Import(source, DataFolder));

        Assert.Contains("too short", error.Message);
        // Not even the "imported" folder may exist, so the refusal has to come before anything is
        // created.
        Assert.Empty(Directory.GetFileSystemEntries(DataFolder));
    }

    /// <summary>Twenty seconds with nothing to follow: built per case, as samples are too many to list as test data.</summary>
    private static float[] BeatlessSong(string name)
    {
        var signal = TestSignals.Silence(20);
        // "silence" has no case and keeps the signal as it is. The clicks replace the array, at
        // gaps of 7.5 and 5.75 s that form no steady beat, while the tone is added to it in place.
        switch (name)
        {
            case "three clicks":
                signal = TestSignals.Clicks(20, [2.0, 9.5, 15.25]);
                break;
            case "one held note":
                TestSignals.AddTone(signal, 1.0, 18, 330, 0.3, attack: 0.01);
                break;
        }
        return signal;
    }

    [Theory]
    [InlineData("silence")]
    [InlineData("three clicks")]
    [InlineData("one held note")]
    public void Refuses_a_song_with_no_beats_to_map_and_writes_nothing(string name)
    {
        var signal = BeatlessSong(name);
        string source = WriteSource("quiet.wav", new WavBuilder { SampleRate = TestSignals.Rate }.Build(signal.Select(v => (double)v).ToArray()));

        var error = Assert.Throws<ImportException>(() => SongImporter.Import(source, DataFolder));

        // The message quotes the file's name with its extension, then gives the reason.
        Assert.True(error.Message.Contains("\"quiet.wav\" cannot be imported: no beats found"), $"{name}: {error.Message}");
        Assert.Empty(Directory.GetFileSystemEntries(DataFolder));
    }

    [Theory]
    [InlineData("../../escape.wav")]
    [InlineData("name with \"quotes\" and \u0007bell.wav")]
    public void Keeps_the_users_file_name_out_of_every_path(string userName)
    {
        string safeFile = WriteSource("plain.wav", DrumWav());
        // Two levels deep, so that "../../escape.wav" resolves to a file directly in the source
        // folder: still under the root, and removed by Dispose.
        string tricky = Path.Combine(_root, "source", "nested", "deeper");
        Directory.CreateDirectory(tricky);
        string path = Path.GetFullPath(Path.Combine(tricky, userName));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(safeFile, path);

        // The same string is used as the file's name and as the title, so neither may find its way
        // into an output path.
        var song = SongImporter.Import(path, DataFolder, new ImportOptions { Name = userName });

        // Lists the whole tree relative to the data folder; anything beyond the song's folder and
        // its four files fails the comparison.
        var everything = Directory.GetFileSystemEntries(DataFolder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(DataFolder, p)).Order().ToArray();
        Assert.Equal(new[] { "imported", Path.Combine("imported", song.Id) }
            .Concat(new[] { "beats.json", "icon.png", "song.json", "song.wav" }.Select(f => Path.Combine("imported", song.Id, f))).Order(), everything);
        using var record = JsonDocument.Parse(File.ReadAllText(Path.Combine(song.Folder, "song.json")));
        // GetString undoes JSON escapes, so the bell character must really be gone from the name,
        // not merely be written as an escape.
        Assert.DoesNotContain('\u0007', record.RootElement.GetProperty("m_name").GetString()!);
    }

    /// <summary>
    /// Every row is written as bad.wav, so the extension says nothing about the content. The
    /// truncated files begin with a genuine header and are refused only because of what is missing
    /// later.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 + 3)).ToArray() },
        { "empty", [] },
        { "truncated wav", DrumWav(seconds: 5)[..20000] },
        { "truncated ogg", Fixtures.Bytes("bursts-mono-44k.ogg")[..2000] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Refuses_a_bad_file_and_leaves_nothing_behind(string name, byte[] content)
    {
        string source = WriteSource("bad.wav", content);

        var error = Assert.Throws<ImportException>(() => SongImporter.Import(source, DataFolder));

        Assert.True(error.Message.Contains("bad.wav"), $"{name}: {error.Message}");
        Assert.Empty(Directory.GetFileSystemEntries(DataFolder));
    }

    [Fact]
    public void Refuses_a_missing_file()
    {
        // The root exists but this file is never written to it.
        var error = Assert.Throws<ImportException>(() => SongImporter.Import(Path.Combine(_root, "nothing.ogg"), DataFolder));

        Assert.Contains("does not exist", error.Message);
    }

    [Fact]
    public void Leaves_nothing_half_written_when_the_folder_cannot_be_put_in_place()
    {
        var wav = DrumWav();
        string source = WriteSource("song.wav", wav);
        // IdOf derives the id from the bytes alone, so the test can tell beforehand where Import
        // will want to put the folder.
        string imported = Path.Combine(DataFolder, "imported");
        Directory.CreateDirectory(imported);
        // A file where the song's folder would go makes the final rename fail.
        string blocker = Path.Combine(imported, SongImporter.IdOf(wav));
        File.WriteAllText(blocker, "in the way");

        Assert.Throws<ImportException>(() => SongImporter.Import(source, DataFolder));

        // The blocker must be the only entry: a working folder left beside it would show up here.
        // Its text must be unchanged as well, so the import may not overwrite it.
        Assert.Equal([blocker], Directory.GetFileSystemEntries(imported));
        Assert.Equal("in the way", File.ReadAllText(blocker));
    }

    [Fact]
    public void Replaces_an_earlier_import_of_the_same_file()
    {
        string source = WriteSource("again.wav", DrumWav());
        var easy = SongImporter.Import(source, DataFolder, new ImportOptions { Difficulty = MapDifficulty.Easy });

        var hard = SongImporter.Import(source, DataFolder, new ImportOptions { Difficulty = MapDifficulty.Hard });

        // The id follows from the file's content and not from the options, which is why the second
        // import lands on the first one's folder.
        Assert.Equal(easy.Id, hard.Id);
        Assert.True(hard.CornerCount > easy.CornerCount);
        // One folder remains, and the record in it must carry the hard map's count, so the earlier
        // content is replaced and not mixed with the new.
        Assert.Equal([hard.Folder], Directory.GetFileSystemEntries(Path.Combine(DataFolder, "imported")));
        using var record = JsonDocument.Parse(File.ReadAllText(Path.Combine(hard.Folder, "song.json")));
        Assert.Equal(hard.CornerCount, record.RootElement.GetProperty("m_totalBeat").GetInt32());
    }

    /// <summary>Two imports of one file (the second from a copy of another name): the options given to each,
    /// and the name and author the record holds after the second.</summary>
    public static TheoryData<string?, string?, string?, string?, string, string> Reimports => new()
    {
        { "Night Run", "Me", null, null, "Night Run", "Me" },
        { "Night Run", "Me", "Day Run", null, "Day Run", "Me" },
        { "Night Run", "Me", null, "You", "Night Run", "You" },
        { null, null, null, null, "first", "Unknown" },
        { null, null, "Named Later", "Someone", "Named Later", "Someone" },
        { "Night Run", null, "   ", "\u0001", "Night Run", "Unknown" },
    };

    [Theory]
    [MemberData(nameof(Reimports))]
    public void Importing_a_file_again_keeps_its_name_and_author_unless_new_ones_are_given(
        string? firstName, string? firstAuthor, string? secondName, string? secondAuthor, string name, string author)
    {
        var wav = DrumWav();
        // The first import fixes the fallback: with no name given it is "first", which the second
        // import keeps although its own file is called "second copy".
        SongImporter.Import(WriteSource("first.wav", wav), DataFolder, new ImportOptions { Name = firstName, Author = firstAuthor });

        var again = SongImporter.Import(WriteSource("second copy.wav", wav), DataFolder,
            new ImportOptions { Name = secondName, Author = secondAuthor });

        Assert.Equal((name, author), (again.Name, again.Author));
        using var record = JsonDocument.Parse(File.ReadAllText(Path.Combine(again.Folder, "song.json")));
        // The record on disk is checked besides the returned song, since a later import can only
        // take the kept name and author from what was stored.
        Assert.Equal((name, author), (record.RootElement.GetProperty("m_name").GetString(), record.RootElement.GetProperty("m_author").GetString()));
    }

    [Fact]
    public void Gives_different_files_different_ids()
    {
        // Both songs last 20 s and differ only in tempo, so the ids must depend on the audio
        // itself and not on its duration.
        var a = SongImporter.Import(WriteSource("a.wav", DrumWav(120)), DataFolder);
        var b = SongImporter.Import(WriteSource("b.wav", DrumWav(100)), DataFolder);

        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal(2, Directory.GetDirectories(Path.Combine(DataFolder, "imported")).Length);
    }
}
