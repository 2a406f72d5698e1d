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

    /// <summary>A sound entry of zeros that unpacks to a thousand times its packed size.</summary>
    public static byte[] Bomb() => Zip(("sound", new byte[16 * 1024 * 1024]), ("json", BeatFile));
}
