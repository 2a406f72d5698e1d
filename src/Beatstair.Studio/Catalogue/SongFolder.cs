/*
 * Turns one song folder into a checked record that can be packed, or refuses it with an exception
 * naming the folder. Read takes the catalogue fields first, then the audio file, then the beats,
 * and the first failed check ends it, so a folder reports one problem per run. Malformed JSON and
 * bad content become SongFolderException, while IOException and UnauthorizedAccessException pass
 * through for CataloguePacker.ReadSongs to log. The record holds the beat file's bytes but only
 * the path of the audio, which SongPackage.Write opens again when it copies the sound into the
 * zip.
 */
using Beatstair.Engine.Storage;
using System.Text.Json;
using Beatstair.Engine.Assets;

namespace Beatstair.Studio.Catalogue;

/// <summary>A song folder that failed a check; the message names the folder and the problem.</summary>
public sealed class SongFolderException(string folder, string problem)
    : Exception($"song folder '{folder}': {problem}")
{
    public string Folder { get; } = folder;
    public string Problem { get; } = problem;
}

/// <summary>One checked song folder: its catalogue fields, its audio file and its beat file's text.</summary>
internal sealed record SongFolder(string Path, CatalogueEntry Entry, string AudioPath, byte[] BeatsJson, int BeatCount)
{
    public const string SongFileName = "song.json";
    public const string BeatsFileName = "beats.json";

    /// <summary>Reads and checks a folder without writing anything.</summary>
    /// <exception cref="SongFolderException">The folder cannot be packed.</exception>
    public static SongFolder Read(string folder)
    {
        var entry = ReadEntry(folder);
        string audio = FindAudio(folder);
        byte[] beats = ReadJsonFile(folder, BeatsFileName);
        // Counted from the parsed array, not taken from m_totalBeat, so ReadSongs can compare the
        // two and warn when they differ.
        int beatCount = CountBeats(folder, beats);
        return new SongFolder(folder, entry, audio, beats, beatCount);
    }

    private static CatalogueEntry ReadEntry(string folder)
    {
        byte[] text = ReadJsonFile(folder, SongFileName);
        CatalogueEntry entry;
        try
        {
            using var doc = JsonDocument.Parse(text);
            entry = CatalogueEntry.Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new SongFolderException(folder, $"{SongFileName} is not valid JSON: {e.Message}");
        }
        catch (FormatException e)
        {
            // The exception's own text becomes the problem, so the wording chosen in
            // CatalogueEntry.Read is what ends up in the pack log.
            throw new SongFolderException(folder, e.Message);
        }
        catch (InvalidOperationException e)
        {
            throw new SongFolderException(folder, $"{SongFileName} holds text that is not valid Unicode: {e.Message}");
        }
        // The id becomes the names of the zip and the page, so it has to pass before the packer
        // builds any path from it. "my song" fails for its space, and 65 letters fail for length.
        if (!SongId.IsValid(entry.Id))
        {
            throw new SongFolderException(folder,
                $"m_id '{entry.Id}' is not a valid id: 1 to {SongId.MaxLength} letters, digits, '.', '_' or '-', and not '.' or '..'");
        }
        return entry;
    }

    private static string FindAudio(string folder)
    {
        var present = AudioFormat.FileNames.Where(name => File.Exists(System.IO.Path.Combine(folder, name))).ToList();
        if (present.Count == 0)
            throw new SongFolderException(folder, $"no audio file: expected one of {string.Join(", ", AudioFormat.FileNames)}");
        if (present.Count > 1)
            throw new SongFolderException(folder, $"more than one audio file ({string.Join(", ", present)}); keep one");

        string name = present[0];
        string path = System.IO.Path.Combine(folder, name);
        CheckSize(folder, name, new FileInfo(path).Length);
        Span<byte> header = stackalloc byte[AudioFormat.HeaderLength];
        int read;
        // Comes before OpenRead, so a path refused here is not opened for the header check.
        InputFile.RequireRegular(path);
        // A file shorter than the header is no error at this point: read holds the bytes really
        // obtained, and the slice passed to Matches leaves out the unfilled rest.
        using (var stream = File.OpenRead(path)) read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (!AudioFormat.Matches(name, header[..read]))
            throw new SongFolderException(folder, $"{name} does not start like {AudioFormat.Describe(name)}");
        return path;
    }

    /// <summary>The file's bytes without a byte-order mark, which JSON readers need not accept.</summary>
    private static byte[] ReadJsonFile(string folder, string name)
    {
        string path = System.IO.Path.Combine(folder, name);
        if (!File.Exists(path)) throw new SongFolderException(folder, $"no {name}");
        CheckSize(folder, name, new FileInfo(path).Length);
        byte[] bytes = InputFile.ReadAllBytes(path, AssetPackage.MaxEntryBytes);
        // U+FEFF is three bytes in UTF-8 (EF BB BF), hence the cut at 3. The beats go into the
        // package in this stripped form.
        return bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
    }

    private static int CountBeats(string folder, byte[] beats)
    {
        try
        {
            using var doc = JsonDocument.Parse(beats);
            var root = doc.RootElement;
            // The kind test must come first: TryGetProperty throws InvalidOperationException on a
            // non-object, which the last catch would report as bad Unicode.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("m_Data", out var data)
                || data.ValueKind != JsonValueKind.Array)
            {
                throw new SongFolderException(folder, $"{BeatsFileName} must be an object with an m_Data array");
            }
            foreach (var beat in data.EnumerateArray())
            {
                if (beat.ValueKind != JsonValueKind.Object)
                    throw new SongFolderException(folder, $"{BeatsFileName}: every item of m_Data must be an object");
            }
            // {"m_Data":[{},{}]} gives 2 and an empty array gives 0, which is accepted; [{},3] was
            // refused in the loop.
            return data.GetArrayLength();
        }
        catch (JsonException e)
        {
            throw new SongFolderException(folder, $"{BeatsFileName} is not valid JSON: {e.Message}");
        }
        catch (InvalidOperationException e)
        {
            // A key or string that is not valid Unicode; the reader reports it only when asked for the text.
            throw new SongFolderException(folder, $"{BeatsFileName} holds text that is not valid Unicode: {e.Message}");
        }
    }

    /// <summary>The game refuses package entries above its cap, so such a song could never be played.</summary>
    private static void CheckSize(string folder, string name, long length)
    {
        // A file of exactly the cap passes. JSON files are measured with their byte-order mark
        // still on.
        if (length > AssetPackage.MaxEntryBytes)
            throw new SongFolderException(folder, $"{name} is {length} bytes, more than the {AssetPackage.MaxEntryBytes} a package entry may hold");
    }
}
