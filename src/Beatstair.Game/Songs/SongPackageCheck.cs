using System.IO.Compression;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Audio;
using Beatstair.Game.Map;

namespace Beatstair.Game.Songs;

/// <summary>Checks a downloaded package before it may replace the stored one: a zip archive whose "sound"
/// asset has a readable OGG, WAV or MP3 header and whose "json" asset is a beat file. Entries are read
/// under the same caps as an opened package, so a zip bomb is refused before it unpacks.</summary>
public static class SongPackageCheck
{
    /// <summary>None when the package can be used; otherwise what is wrong with it.</summary>
    public static string? Problem(byte[] package)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(package, writable: false), ZipArchiveMode.Read);
            var sound = ReadEntry(zip, SongAsset.SoundAssetName, out string? problem);
            if (sound is null) return problem;
            try
            {
                AudioInfo.Probe(sound);
            }
            catch (InvalidDataException e)
            {
                return $"its \"{SongAsset.SoundAssetName}\" asset does not decode: {e.Message}";
            }
            var json = ReadEntry(zip, SongAsset.JsonAssetName, out problem);
            if (json is null) return problem;
            if (BeatFile.Parse(new TextAsset(SongAsset.JsonAssetName, json).Text, out problem) is null)
                return $"its \"{SongAsset.JsonAssetName}\" asset is not usable: {problem}";
            return null;
        }
        catch (InvalidDataException e)
        {
            return "it is not a readable zip archive: " + e.Message;
        }
    }

    private static byte[]? ReadEntry(ZipArchive zip, string name, out string? problem)
    {
        problem = null;
        var entry = zip.GetEntry(name);
        if (entry is null)
        {
            problem = $"it has no \"{name}\" asset";
            return null;
        }
        bool suspiciousRatio = entry.CompressedLength > 0
            && entry.Length / entry.CompressedLength > AssetPackage.MaxCompressionRatio
            && entry.Length > 1024 * 1024;
        if (entry.Length > AssetPackage.MaxEntryBytes || suspiciousRatio)
        {
            problem = $"its \"{name}\" asset unpacks to {entry.Length} bytes from {entry.CompressedLength}, past the package limits";
            return null;
        }
        using var stream = entry.Open();
        var bytes = new byte[entry.Length];
        int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        // The header may lie about the size: never read past what it declared.
        if (read != bytes.Length || stream.ReadByte() != -1)
        {
            problem = $"its \"{name}\" asset does not match its declared size";
            return null;
        }
        return bytes;
    }
}
