using System.IO.Compression;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;

namespace Beatstair.Engine.Assets;

/// <summary>An asset package: a zip archive whose entries are assets taken by name ("sound", "json").
/// Entries are size-capped so a hostile archive cannot exhaust memory.</summary>
public sealed class AssetPackage : IDisposable
{
    /// <summary>Largest entry read, uncompressed.</summary>
    public const long MaxEntryBytes = 150L * 1024 * 1024;

    /// <summary>Largest compression ratio accepted for an entry (zip bombs reach thousands).</summary>
    public const long MaxCompressionRatio = 200;

    private ZipArchive? _zip;
    private readonly AudioSystem _audio;

    private AssetPackage(string path, ZipArchive zip, AudioSystem audio)
    {
        FilePath = path;
        _zip = zip;
        _audio = audio;
    }

    public string FilePath { get; }

    /// <summary>Opens a package file; none (with a log line) when it is missing or not a zip archive.</summary>
    public static AssetPackage? LoadFromFile(string path)
    {
        var audio = World.Require().Audio;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Log.Warning($"Package: no file at '{path}'");
            return null;
        }
        try
        {
            InputFile.RequireRegular(path);
            var zip = ZipFile.OpenRead(path);
            return new AssetPackage(path, zip, audio);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Package: '{path}' is not a readable zip archive: {e.Message}");
            return null;
        }
    }

    public bool Contains(string name) => _zip?.GetEntry(name) is not null;

    /// <summary>The named asset as a clip or text; none (logged) when missing, oversized or undecodable.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        var bytes = ReadEntry(name);
        if (bytes is null) return null;
        try
        {
            if (typeof(T) == typeof(AudioClip)) return _audio.CreateClip(name, bytes) as T;
            if (typeof(T) == typeof(TextAsset)) return new TextAsset(name, bytes) as T;
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"Package: asset '{name}' of '{FilePath}' cannot be used: {e.Message}");
        }
        return null;
    }

    private byte[]? ReadEntry(string name)
    {
        var entry = _zip?.GetEntry(name);
        if (entry is null)
        {
            Log.Warning($"Package: '{FilePath}' has no asset '{name}'");
            return null;
        }
        if (entry.Length > MaxEntryBytes
            || (entry.CompressedLength > 0 && entry.Length / entry.CompressedLength > MaxCompressionRatio && entry.Length > 1024 * 1024))
        {
            Log.Warning($"Package: asset '{name}' of '{FilePath}' is too large ({entry.Length} bytes)");
            return null;
        }
        try
        {
            using var s = entry.Open();
            var buffer = new byte[entry.Length];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = s.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            // The header may lie about the size: never read past what it declared.
            if (read != buffer.Length || s.ReadByte() != -1)
            {
                Log.Warning($"Package: asset '{name}' of '{FilePath}' does not match its declared size");
                return null;
            }
            return buffer;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Log.Warning($"Package: asset '{name}' of '{FilePath}' is damaged: {e.Message}");
            return null;
        }
    }

    /// <summary>Closes the archive; assets already taken from it stay usable.</summary>
    public void Unload()
    {
        _zip?.Dispose();
        _zip = null;
    }

    public void Dispose() => Unload();
}
