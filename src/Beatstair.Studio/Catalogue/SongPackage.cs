using System.IO.Compression;

namespace Beatstair.Studio.Catalogue;

/// <summary>Writes a song's package: a zip with the assets "sound" (stored: audio does not deflate)
/// and "json" (deflated), in that order.</summary>
public static class SongPackage
{
    public const string SoundEntry = "sound";
    public const string JsonEntry = "json";

    /// <summary>Every entry carries this time, so packing the same input twice gives the same bytes.</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static void Write(string packagePath, string audioPath, ReadOnlySpan<byte> beatsJson)
    {
        using var file = new FileStream(packagePath, FileMode.CreateNew, FileAccess.ReadWrite);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);

        var sound = zip.CreateEntry(SoundEntry, CompressionLevel.NoCompression);
        sound.LastWriteTime = EntryTime;
        using (var target = sound.Open())
        using (var source = File.OpenRead(audioPath))
        {
            source.CopyTo(target);
        }

        var json = zip.CreateEntry(JsonEntry, CompressionLevel.Optimal);
        json.LastWriteTime = EntryTime;
        using (var target = json.Open())
        {
            target.Write(beatsJson);
        }
    }
}
