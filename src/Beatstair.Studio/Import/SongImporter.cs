using Beatstair.Engine.Storage;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Beatstair.Studio.Analysis;
using Beatstair.Studio.Decoding;

namespace Beatstair.Studio.Import;

/// <summary>
/// Imports an audio file as a playable song: decodes and analyses it, maps its corners, and writes
/// into the data folder's "imported" folder a folder named by the song's id holding the audio (copied
/// unchanged), beats.json, icon.png and song.json. Everything is written into a hidden folder first
/// and renamed into place once whole, so a failure leaves nothing behind. The id comes from the
/// file's content, and the user's file name never becomes part of any path.
/// </summary>
public static class SongImporter
{
    public const string ImportedFolderName = "imported";
    public const string BeatFileName = "beats.json";
    public const string IconFileName = "icon.png";
    public const string RecordFileName = "song.json";
    private const string AudioFileStem = "song";
    private const string IdPrefix = "imp-";
    private const int IdHexDigits = 12;
    private const int MaxTextLength = 80;
    private const string PartialPrefix = ".partial-";
    private const string ReplacedPrefix = ".replaced-";
    /// <summary>Fewer clear attacks than this give no beat to follow: the song is refused rather than mapped to a guessed grid.</summary>
    public const int MinimumOnsets = 8;
    private static readonly TimeSpan LeftoverAge = TimeSpan.FromHours(1);

    public static ImportResult Import(string audioPath, string dataFolder, ImportOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(audioPath);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        options ??= new ImportOptions();
        if (!Enum.IsDefined(options.Difficulty))
        {
            throw new ImportException($"Unknown difficulty {(int)options.Difficulty}.");
        }

        // The file is read from disk three times (named, decoded, copied) rather than held whole: a WAV's
        // bytes would double what its samples take.
        using var content = OpenAudio(audioPath);
        long length = content.Length;
        string id = IdOf(content, length, audioPath);
        DecodedAudio audio;
        try
        {
            audio = ReadSafely(audioPath, () =>
            {
                content.Position = 0;
                return AudioDecoder.DecodeCompact(content, length, Path.GetExtension(audioPath));
            });
        }
        catch (AudioDecodeException e)
        {
            throw new ImportException($"\"{Path.GetFileName(audioPath)}\" cannot be imported: {e.Message}", e);
        }
        var analysis = SongAnalyzer.Analyze(audio);
        string refused = $"\"{Path.GetFileName(audioPath)}\" cannot be imported: ";
        if (analysis.DurationSeconds >= BeatMapper.FirstCornerSeconds && (analysis.Onsets.Count < MinimumOnsets || analysis.Beats.Count < 2))
        {
            throw new ImportException(refused + $"no beats found (it is silent, or has fewer than {MinimumOnsets} clear attacks to map).");
        }
        var corners = BeatMapper.Map(analysis, options.Difficulty);
        if (corners.Length < 2)
        {
            throw new ImportException(refused + "it is too short or too quiet to lay out a path.");
        }

        string folder = Path.Combine(dataFolder, ImportedFolderName, id);
        // The same file imported again keeps the name and author it was given, unless new ones are.
        var (earlierName, earlierAuthor) = EarlierTexts(Path.Combine(folder, RecordFileName));
        var song = new ImportResult(
            id,
            folder,
            CleanText(options.Name) ?? earlierName ?? CleanText(Path.GetFileNameWithoutExtension(audioPath)) ?? "Imported song",
            CleanText(options.Author) ?? earlierAuthor ?? "Unknown",
            (int)Math.Round(analysis.Tempo.Bpm),
            (int)Math.Round(analysis.DurationSeconds),
            corners.Length);
        string audioFileName = AudioFileStem + AudioDecoder.ExtensionOf(audio.Format);
        var files = new (string Name, Action<Stream> Write)[]
        {
            (audioFileName, target => CopyUnchanged(content, length, id, audioPath, target)),
            (BeatFileName, Bytes(BeatFileWriter.ToUtf8(corners))),
            (IconFileName, Bytes(ImportIcon.Png(id))),
            (RecordFileName, Bytes(SongRecordWriter.ToUtf8(song, audioFileName, BeatFileName, IconFileName))),
        };
        Publish(Path.Combine(dataFolder, ImportedFolderName), id, files);
        return song;

        static Action<Stream> Bytes(byte[] bytes) => target => target.Write(bytes);
    }

    /// <summary>"imp-" and the first hex digits of the SHA-256 of the file: the same file gets the same id.</summary>
    public static string IdOf(ReadOnlySpan<byte> content) =>
        IdPrefix + Convert.ToHexStringLower(SHA256.HashData(content))[..IdHexDigits];

    /// <summary>The id of the first <paramref name="length"/> bytes of the stream, as <see cref="IdOf(ReadOnlySpan{byte})"/> names them.</summary>
    private static string IdOf(Stream content, long length, string audioPath)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Pass(content, length, audioPath, block => hash.AppendData(block));
        return IdPrefix + Convert.ToHexStringLower(hash.GetHashAndReset())[..IdHexDigits];
    }

    /// <summary>
    /// Copies the audio into the song's folder as it was named: a file changed on disk during the import
    /// would otherwise be stored under the id of its earlier content, beside a map of other music.
    /// </summary>
    private static void CopyUnchanged(Stream content, long length, string id, string audioPath, Stream target)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Pass(content, length, audioPath, block =>
        {
            hash.AppendData(block);
            target.Write(block);
        });
        if (content.Length != length || IdPrefix + Convert.ToHexStringLower(hash.GetHashAndReset())[..IdHexDigits] != id)
        {
            throw new ImportException($"\"{Path.GetFileName(audioPath)}\" changed while it was imported; nothing was stored.");
        }
    }

    /// <summary>Hands the stream's first <paramref name="length"/> bytes to <paramref name="each"/> in blocks;
    /// only a failure to read them is the source file's.</summary>
    private static void Pass(Stream content, long length, string audioPath, Action<ReadOnlySpan<byte>> each)
    {
        var block = new byte[81920];
        ReadSafely(audioPath, () => content.Position = 0);
        for (long left = length; left > 0;)
        {
            int read = ReadSafely(audioPath, () => content.Read(block, 0, (int)Math.Min(block.Length, left)));
            if (read == 0)
            {
                throw new ImportException($"\"{Path.GetFileName(audioPath)}\" changed while it was imported; nothing was stored.");
            }
            each(block.AsSpan(0, read));
            left -= read;
        }
    }

    /// <summary>The audio file, open for reading; refused when missing, not a regular file or over the size cap.</summary>
    private static FileStream OpenAudio(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ImportException($"\"{info.Name}\" does not exist.");
            }
            InputFile.RequireRegular(path);
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (stream.Length > DecodeLimits.MaxInputBytes)
            {
                stream.Dispose();
                throw new ImportException($"\"{info.Name}\" is larger than {DecodeLimits.MaxInputBytes / (1024 * 1024)} MiB.");
            }
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"\"{Path.GetFileName(path)}\" could not be read: {e.Message}", e);
        }
    }

    private static T ReadSafely<T>(string path, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"\"{Path.GetFileName(path)}\" could not be read: {e.Message}", e);
        }
    }

    /// <summary>The name and author of an earlier import's record; none for what is missing or does not read
    /// (a damaged record is replaced whole, as before).</summary>
    private static (string? Name, string? Author) EarlierTexts(string recordPath)
    {
        const long MaxRecordBytes = 64 * 1024;
        try
        {
            var info = new FileInfo(recordPath);
            if (!info.Exists || (info.Attributes & FileAttributes.Directory) != 0 || info.Length > MaxRecordBytes) return (null, null);
            using var document = JsonDocument.Parse(File.ReadAllBytes(recordPath));
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (null, null);
            return (TextOf(document.RootElement, "m_name"), TextOf(document.RootElement, "m_author"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or ArgumentException)
        {
            return (null, null);
        }

        static string? TextOf(JsonElement record, string key) =>
            record.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? CleanText(value.GetString()) : null;
    }

    /// <summary>Control characters out, white space trimmed, length capped; null when nothing is left.</summary>
    private static string? CleanText(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        var builder = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (!char.IsControl(c))
            {
                builder.Append(c);
            }
        }
        string clean = builder.ToString().Trim();
        if (clean.Length > MaxTextLength)
        {
            clean = clean[..MaxTextLength].TrimEnd();
        }
        return clean.Length == 0 ? null : clean;
    }

    private static void Publish(string importedFolder, string id, (string Name, Action<Stream> Write)[] files)
    {
        Directory.CreateDirectory(importedFolder);
        RemoveLeftovers(importedFolder);
        string partial = Path.Combine(importedFolder, PartialPrefix + id + "-" + Guid.NewGuid().ToString("N"));
        string final = Path.Combine(importedFolder, id);
        try
        {
            Directory.CreateDirectory(partial);
            foreach (var (name, write) in files)
            {
                WriteDurably(Path.Combine(partial, name), write);
            }
            ReplaceFolder(partial, final, importedFolder, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(partial);
            throw new ImportException("The imported song could not be written: " + e.Message, e);
        }
        catch
        {
            TryDelete(partial);
            throw;
        }
    }

    /// <summary>An earlier import of the same file is set aside, replaced, then removed; put back if the swap fails.</summary>
    private static void ReplaceFolder(string partial, string final, string importedFolder, string id)
    {
        if (!Directory.Exists(final))
        {
            Directory.Move(partial, final);
            return;
        }
        string replaced = Path.Combine(importedFolder, ReplacedPrefix + id + "-" + Guid.NewGuid().ToString("N"));
        Directory.Move(final, replaced);
        try
        {
            Directory.Move(partial, final);
        }
        catch
        {
            Directory.Move(replaced, final);
            throw;
        }
        TryDelete(replaced);
    }

    private static void WriteDurably(string path, Action<Stream> write)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        write(stream);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Hidden folders left by an import that was cut off; recent ones may belong to an import still running.</summary>
    private static void RemoveLeftovers(string importedFolder)
    {
        foreach (var folder in new DirectoryInfo(importedFolder).EnumerateDirectories(".*"))
        {
            bool ours = folder.Name.StartsWith(PartialPrefix, StringComparison.Ordinal) || folder.Name.StartsWith(ReplacedPrefix, StringComparison.Ordinal);
            if (ours && DateTime.UtcNow - folder.LastWriteTimeUtc > LeftoverAge)
            {
                TryDelete(folder.FullName);
            }
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover hidden folder is removed by a later import.
        }
    }
}
