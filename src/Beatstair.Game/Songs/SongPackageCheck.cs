using System.IO.Compression;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Audio;
using Beatstair.Game.Map;

namespace Beatstair.Game.Songs;

/// <summary>Checks a downloaded package before it may replace the stored one: a zip archive without
/// encrypted entries whose "sound" asset decodes whole (with the host's decoder; without one, its OGG, WAV or
/// MP3 header must read and promise some audio) and whose "json" asset is a beat file a level can be set up
/// from. Entries are read under the same caps as an opened package, so a zip bomb is refused before it
/// unpacks. Touches nothing of the engine, so it may run on a worker thread.</summary>
public static class SongPackageCheck
{
    /// <summary>None when the package can be used; otherwise what is wrong with it. The whole-sound decoder is
    /// the host's (<see cref="SongTools.SoundCheck"/>); none leaves the header check alone.</summary>
    public static string? Problem(byte[] package, IPackageSoundCheck? soundCheck = null)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(package, writable: false), ZipArchiveMode.Read);
            var sound = ReadEntry(zip, SongAsset.SoundAssetName, out string? problem);
            if (sound is null) return problem;
            problem = SoundProblem(sound, soundCheck);
            if (problem is not null) return $"its \"{SongAsset.SoundAssetName}\" asset does not decode: {problem}";
            var json = ReadEntry(zip, SongAsset.JsonAssetName, out problem);
            if (json is null) return problem;
            problem = LevelProblem(new TextAsset(SongAsset.JsonAssetName, json).Text);
            if (problem is not null) return $"its \"{SongAsset.JsonAssetName}\" asset is not usable: {problem}";
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException or IOException)
        {
            return "it is not a readable zip archive: " + e.Message;
        }
    }

    private static string? SoundProblem(byte[] sound, IPackageSoundCheck? soundCheck)
    {
        AudioInfo info;
        try
        {
            info = AudioInfo.Probe(sound);
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
        if (soundCheck is { } check) return check.Problem(sound);
        return info.TotalSamples > 0 ? null : "its header promises no audio";
    }

    /// <summary>Why no level can be laid out from the beat file, or none.</summary>
    private static string? LevelProblem(string text)
    {
        var beats = BeatFile.Parse(text, out string problem);
        if (beats is null) return problem;
        foreach (var beat in beats)
        {
            if (!float.IsFinite(beat.time) || beat.time < 0f) return $"a beat lies at {beat.time} s";
        }
        return BeatFile.SetUpProblem(beats);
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
        if (entry.IsEncrypted)
        {
            problem = $"its \"{name}\" asset is encrypted";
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
