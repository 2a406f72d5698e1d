using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

/// <summary>Song packages for tests, good and bad.</summary>
internal static class TestPackages
{
    public static byte[] Zip(params (string name, byte[] bytes)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var stream = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    public static byte[] BeatFile => Encoding.UTF8.GetBytes(TestSongs.ThreeBeats);

    /// <summary>A usable package; the audio's length tells versions apart.</summary>
    public static byte[] Good(float seconds = 1f) => Zip(("sound", TestSongs.Wav(seconds)), ("json", BeatFile));

    /// <summary>A usable package whose entries are stored with the "encrypted" flag set, as a zip tool that
    /// locks them writes it (the bytes themselves are left readable: only the flag says they are not).</summary>
    public static byte[] Encrypted()
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in new[] { ("sound", TestSongs.Wav(1f)), ("json", BeatFile) })
            {
                using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                stream.Write(bytes);
            }
        }
        var zipBytes = memory.ToArray();
        // Bit 0 of the general purpose flags, in every local header (offset 6) and central header (offset 8).
        for (int i = 0; i + 4 <= zipBytes.Length; i++)
        {
            if (zipBytes[i] != 'P' || zipBytes[i + 1] != 'K') continue;
            if (zipBytes[i + 2] == 3 && zipBytes[i + 3] == 4) zipBytes[i + 6] |= 1;
            else if (zipBytes[i + 2] == 1 && zipBytes[i + 3] == 2) zipBytes[i + 8] |= 1;
        }
        return zipBytes;
    }

    /// <summary>The first bytes of a built-in song's OGG: its headers and a few pages, the rest cut away.</summary>
    public static byte[] CutOgg(int bytes) => File.ReadAllBytes(Path.Combine(RepoAssets.Folder, "songs", "copper-bloom", "audio.ogg"))[..bytes];

    /// <summary>A 44-byte WAV header for 16-bit mono PCM whose data chunk claims nearly 4 GB, with no data after it.</summary>
    public static byte[] WavHeaderClaiming4GB()
    {
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), 0xFFFFFFFF);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(24), 44100);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(28), 88200);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(40), 0xFFFFFFD8);
        return header;
    }

    /// <summary>A package with a good sound and this text as its beat file.</summary>
    public static byte[] WithBeatFile(string json) => Zip(("sound", TestSongs.Wav(1f)), ("json", Encoding.UTF8.GetBytes(json)));

    /// <summary>A package with this sound and a good beat file.</summary>
    public static byte[] WithSound(byte[] sound) => Zip(("sound", sound), ("json", BeatFile));

    /// <summary>A sound entry of zeros that unpacks to a thousand times its packed size.</summary>
    public static byte[] Bomb() => Zip(("sound", new byte[16 * 1024 * 1024]), ("json", BeatFile));
}
