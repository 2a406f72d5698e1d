using System.Text;

namespace Beatstair.Studio.Tests.Catalogue;

/// <summary>A scratch folder with a source folder of songs and room for outputs beside it.</summary>
public sealed class SongSources : IDisposable
{
    /// <summary>
    /// The asset URL differs from the one in ExpectedSongList, which is made of the base URL and
    /// the id, and the last two keys have no counterpart there. A packer that copied this text
    /// through unchanged would therefore not match.
    /// </summary>
    public const string FirstSongJson = """
        {
            "m_name": "Tiny Tune",
            "m_id": "tiny-1",
            "m_author": "Studio Band",
            "m_youtubeUrl": "https://video.example/tiny",
            "m_facebookUrl": "https://social.example/tiny",
            "m_soundCloundUrl": "https://sound.example/tiny",
            "m_twitterUrl": "https://short.example/tiny",
            "m_assetUrl": "http://old.example/replaced.zip",
            "m_version": 3,
            "m_price": 12,
            "m_isViewAdToTry": true,
            "m_songIcon": "songs/tiny-1/icon",
            "m_bmp": 120,
            "m_length": 95,
            "m_totalBeat": 3,
            "m_stars": 2,
            "comment": "keys no song has are passed over"
        }
        """;

    /// <summary>
    /// Holds three beats, the same number as m_totalBeat in FirstSongJson and in the first entry of
    /// ExpectedSongList; change the three together.
    /// </summary>
    public const string FirstBeatsJson =
        "{\"m_Data\":[{\"time\":1.0,\"pos\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"type\":0}," +
        "{\"time\":1.5,\"pos\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"type\":0}," +
        "{\"time\":2.0,\"pos\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"type\":0}]}";

    /// <summary>The list the two standard songs pack to under "http://127.0.0.1:8080".</summary>
    public const string ExpectedSongList = """
        {
            "m_Data": [
                {
                    "m_name": "Tiny Tune",
                    "m_id": "tiny-1",
                    "m_author": "Studio Band",
                    "m_youtubeUrl": "https://video.example/tiny",
                    "m_facebookUrl": "https://social.example/tiny",
                    "m_soundCloundUrl": "https://sound.example/tiny",
                    "m_twitterUrl": "https://short.example/tiny",
                    "m_assetUrl": "http://127.0.0.1:8080/packages/tiny-1.zip",
                    "m_version": 3,
                    "m_price": 12,
                    "m_isViewAdToTry": true,
                    "m_songIcon": "songs/tiny-1/icon",
                    "m_bmp": 120,
                    "m_length": 95,
                    "m_totalBeat": 3
                },
                {
                    "m_name": "",
                    "m_id": "Second_2.b",
                    "m_author": "",
                    "m_youtubeUrl": "",
                    "m_facebookUrl": "",
                    "m_soundCloundUrl": "http://127.0.0.1:8080/pages/Second_2.b.html",
                    "m_twitterUrl": "",
                    "m_assetUrl": "http://127.0.0.1:8080/packages/Second_2.b.zip",
                    "m_version": 0,
                    "m_price": 0,
                    "m_isViewAdToTry": false,
                    "m_songIcon": "",
                    "m_bmp": 0,
                    "m_length": 0,
                    "m_totalBeat": 0
                }
            ]
        }

        """;

    /// <summary>
    /// Only the source folder is created; the default output folder does not exist until something
    /// makes it.
    /// </summary>
    public SongSources()
    {
        // The system adds a random suffix to the prefix, so tests running side by side get
        // separate folders.
        Scratch = Directory.CreateTempSubdirectory("catalogue-pack-").FullName;
        // Leftovers leaves out this folder by the same literal name, so a rename has to be made in
        // both places.
        Src = Path.Combine(Scratch, "songs");
        Directory.CreateDirectory(Src);
    }

    public string Scratch { get; }
    public string Src { get; }
    public string Out => Path.Combine(Scratch, "catalogue");

    public void Dispose() => Directory.Delete(Scratch, recursive: true);

    /// <summary>The two standard songs: a full one in folder "01-first" and a bare one in "02-second"
    /// (folder order, not id order, decides the list order).</summary>
    public void AddStandardSongs()
    {
        // Under ordinal id order "Second_2.b" would come before "tiny-1", because capitals sort
        // before small letters; with these ids a list sorted by id shows up as the wrong order.
        AddSong("01-first", FirstSongJson, "audio.wav", Wav(), FirstBeatsJson);
        // Only the id is given, so the second entry of ExpectedSongList shows the defaults: empty
        // texts, zeros and false. The id mixes a capital, an underscore and a dot, and is expected
        // unchanged in the zip name.
        AddSong("02-second", "{\"m_id\":\"Second_2.b\"}", "audio.ogg", Ogg(), "{\"m_Data\":[]}");
    }

    /// <summary>
    /// A null part is simply not written, which lets a test build an incomplete song. When
    /// audioName is given, audio must be given too. A second call for the same folder overwrites
    /// the files it names and leaves the others. Returns the song's folder for further changes.
    /// </summary>
    public string AddSong(string folder, string? songJson, string? audioName, byte[]? audio, string? beatsJson)
    {
        string dir = Path.Combine(Src, folder);
        Directory.CreateDirectory(dir);
        if (songJson is not null) File.WriteAllText(Path.Combine(dir, "song.json"), songJson);
        if (audioName is not null) File.WriteAllBytes(Path.Combine(dir, audioName), audio!);
        if (beatsJson is not null) File.WriteAllText(Path.Combine(dir, "beats.json"), beatsJson);
        return dir;
    }

    /// <summary>
    /// Falls back on Out when no folder is given and drops the log; use the other overload to check
    /// messages.
    /// </summary>
    public int Pack(string? outDir = null, string baseUrl = "http://127.0.0.1:8080") =>
        Pack(outDir ?? Out, baseUrl, out _);

    /// <summary>
    /// Returns the packer's own result code without judging it, and collects in log what it wrote,
    /// whatever the code was.
    /// </summary>
    public int Pack(string outDir, string baseUrl, out string log)
    {
        var writer = new StringWriter();
        int code = Studio.Catalogue.CataloguePacker.Pack(Src, outDir, baseUrl, writer);
        log = writer.ToString();
        return code;
    }

    /// <summary>Every file below a folder by relative path with its bytes: the state a test compares.</summary>
    public static SortedDictionary<string, byte[]> Snapshot(string folder)
    {
        // Ordinal order does not depend on the culture of the machine, so two snapshots list their
        // files in the same sequence.
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // A missing folder gives the same empty result as an empty one; empty subfolders leave no
        // trace either.
        if (!Directory.Exists(folder)) return files;
        foreach (string path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(folder, path)] = File.ReadAllBytes(path);
        return files;
    }

    /// <summary>Names in the scratch folder other than the sources and the given outputs: leftovers.</summary>
    public IEnumerable<string> Leftovers(params string[] expected) =>
        Directory.EnumerateFileSystemEntries(Scratch).Select(Path.GetFileName)
            .Where(n => n != "songs" && !expected.Contains(n))!;

    /// <summary>A short 16-bit mono PCM WAV of a 440 Hz tone.</summary>
    public static byte[] Wav(int samples = 4000)
    {
        // At 8000 samples a second the default 4000 samples last half a second.
        const int rate = 8000;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        // The u8 literals are written as bare bytes; a string would get a length prefix from
        // BinaryWriter and spoil the header.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 bytes for WAVE, 24 for the format
        // chunk and 8 for the data header make 36, plus two bytes per sample. The default 4000
        // samples give 8036.
        w.Write(36 + samples * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(8000 * Math.Sin(2 * Math.PI * 440 * i / rate)));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Bytes that start like an Ogg page; the packer checks the start only.</summary>
    public static byte[] Ogg() => [.. "OggS"u8, 0, 2, .. new byte[40]];
}
