/*
 * Tests the check that decides whether a downloaded zip can serve as a song package.
 * SongPackageCheck.Problem returns null for a usable package and otherwise a text with the reason.
 * Accepted packages are checked directly, while refused ones come from a table that pairs a
 * package builder with a piece of the expected reason. Most packages are built by TestPackages;
 * LyingPackage makes its own by patching the size fields of a finished archive.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

/// <summary>What a downloaded package must be before it may replace the stored one.</summary>
public sealed class SongPackageCheckTests
{
    private static readonly byte[] Beats = TestPackages.BeatFile;

    [Fact]
    public void A_zip_with_a_sound_and_a_beat_file_passes_whatever_else_it_holds()
    {
        Assert.Null(SongPackageCheck.Problem(TestPackages.Good()));
        // An extra entry and a different entry order make no difference, and neither does the
        // UTF-8 byte order mark before the beats in the next package.
        Assert.Null(SongPackageCheck.Problem(TestPackages.Zip(("json", Beats), ("readme", "hi"u8.ToArray()), ("sound", TestSongs.Wav(1f)))));
        Assert.Null(SongPackageCheck.Problem(TestPackages.Zip(("sound", TestSongs.Wav(1f)), ("json", [0xEF, 0xBB, 0xBF, .. Beats]))));
    }

    /// <summary>Packages that must be refused, with what the refusal says.</summary>
    private static readonly Dictionary<string, (Func<byte[]> package, string problem)> Refused = new()
    {
        ["no bytes"] = (() => [], "not a readable zip archive"),
        ["text"] = (() => "{\"m_Data\":[]}"u8.ToArray(), "not a readable zip archive"),
        ["half a zip"] = (() => TestPackages.Good()[..200], "not a readable zip archive"),
        ["no sound"] = (() => TestPackages.Zip(("json", Beats)), "it has no \"sound\" asset"),
        ["no json"] = (() => TestPackages.Zip(("sound", TestSongs.Wav(1f))), "it has no \"json\" asset"),
        ["names in another case"] = (() => TestPackages.Zip(("Sound", TestSongs.Wav(1f)), ("JSON", Beats)), "it has no \"sound\" asset"),
        ["a sound that is text"] = (() => TestPackages.Zip(("sound", "RIFF? no"u8.ToArray()), ("json", Beats)), "\"sound\" asset does not decode"),
        ["an OGG page without Vorbis"] = (() => TestPackages.Zip(("sound", "OggS\0\0\0\0\0\0\0\0\0\0"u8.ToArray()), ("json", Beats)), "\"sound\" asset does not decode"),
        ["an empty beat file"] = (() => TestPackages.Zip(("sound", TestSongs.Wav(1f)), ("json", [])), "the beat file is missing or empty"),
        ["a beat file of the wrong shape"] = (() => TestPackages.Zip(("sound", TestSongs.Wav(1f)), ("json", "{\"m_Data\":[{\"time\":\"soon\"}]}"u8.ToArray())), "the beat file is not valid"),
        ["a beat file that is a list"] = (() => TestPackages.Zip(("sound", TestSongs.Wav(1f)), ("json", "[]"u8.ToArray())), "the beat file is not valid"),
        ["a beat file without beats"] = (() => TestPackages.WithBeatFile("{\"m_Data\":[]}"), "the beat file holds no beat"),
        ["a beat file of another kind"] = (() => TestPackages.WithBeatFile("{\"hello\":[1,2,3]}"), "the beat file holds no beat"),
        ["a beat at a negative time"] = (() => TestPackages.WithBeatFile("{\"m_Data\":[{\"time\":-1.0,\"type\":0},{\"time\":1.0,\"type\":0}]}"), "a beat lies at -1 s"),
        ["a WAV header claiming 4 GB and nothing after"] = (() => TestPackages.WithSound(TestPackages.WavHeaderClaiming4GB()), "its header promises no audio"),
        ["encrypted entries"] = (TestPackages.Encrypted, "its \"sound\" asset is encrypted"),
        ["a zip bomb"] = (TestPackages.Bomb, "past the package limits"),
        ["an entry larger than it declares"] = (LyingPackage, "does not match its declared size"),
    };

    /// <summary>
    /// Only the names are handed to the test runner; the test looks up the builder itself, so a
    /// package is built only when its case runs.
    /// </summary>
    public static TheoryData<string> RefusedCases => new(Refused.Keys);

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void A_package_that_cannot_be_used_is_refused_with_the_reason(string name)
    {
        var (package, problem) = Refused[name];

        // The table holds a fragment of the reason, so the rest of the wording may change. A null
        // result, meaning the package was accepted, fails here too.
        Assert.Contains(problem, SongPackageCheck.Problem(package()));
    }

    /// <summary>A stored "sound" entry whose headers say it is 100 bytes long while it holds the whole WAV.</summary>
    private static byte[] LyingPackage()
    {
        var wav = TestSongs.Wav(1f);
        using var memory = new MemoryStream();
        // The archive must be closed before the bytes are taken, because the central directory is
        // written only on disposal.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            // The sound has to be the first entry, since the patches below rely on its local
            // header starting at byte 0. It is stored uncompressed, and its stream is closed
            // before the next entry opens, because an archive in create mode allows one open entry
            // at a time.
            using (var s = zip.CreateEntry("sound", CompressionLevel.NoCompression).Open()) s.Write(wav);
            using (var s = zip.CreateEntry("json", CompressionLevel.NoCompression).Open()) s.Write(Beats);
        }
        var bytes = memory.ToArray();
        // The local header's uncompressed size sits 22 bytes in; the central header's 24 bytes in.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(22), 100);
        // These four bytes mark a central directory header. The first match is taken as the one
        // for "sound", as headers follow the order in which entries were added.
        int central = IndexOf(bytes, "PK\u0001\u0002");
        // Both headers get the same false size, so they agree with each other and only the data
        // contradicts them.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(central + 24), 100);
        return bytes;
    }

    /// <summary>
    /// Gives the index of the first match, or -1 if there is none. The signature's characters are
    /// all ASCII, so each becomes one byte.
    /// </summary>
    private static int IndexOf(byte[] bytes, string signature) => bytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes(signature));
}
