namespace Beatstair.Studio.Catalogue;

/// <summary>Builds a catalogue folder (songs.json, packages/&lt;id&gt;.zip and pages/&lt;id&gt;.html) from a folder of song folders.
/// The result is plain files, so the song server or any static web server can host it.</summary>
public static class CataloguePacker
{
    public const int Ok = 0;
    public const int WriteFailed = 1;
    public const int BadInput = 2;

    public const string SongListName = "songs.json";
    public const string PackagesFolder = "packages";

    /// <summary>Packs every subfolder of <paramref name="src"/> (in ordinal order of their names) into
    /// <paramref name="outDir"/>, with package addresses under <paramref name="baseUrl"/>.</summary>
    /// <returns><see cref="Ok"/>; <see cref="BadInput"/> when an argument or a song folder is refused;
    /// <see cref="WriteFailed"/> when the output cannot be written. In both failures the output stays as it was.</returns>
    public static int Pack(string src, string outDir, string baseUrl, TextWriter log)
    {
        string? problem = CheckBaseUrl(baseUrl) ?? CheckFolders(src, outDir);
        if (problem is not null)
        {
            log.WriteLine("catalogue pack: " + problem);
            return BadInput;
        }

        var songs = ReadSongs(src, log);
        if (songs is null)
        {
            log.WriteLine($"catalogue pack: nothing written; '{outDir}' is unchanged");
            return BadInput;
        }

        string prefix = baseUrl.TrimEnd('/') + "/" + PackagesFolder + "/";
        try
        {
            using var staged = StagedFolder.Begin(Path.GetFullPath(outDir));
            string packages = Directory.CreateDirectory(Path.Combine(staged.Path, PackagesFolder)).FullName;
            string pages = Directory.CreateDirectory(Path.Combine(staged.Path, AuthorPage.Folder)).FullName;
            string pagePrefix = baseUrl.TrimEnd('/') + "/" + AuthorPage.Folder + "/";
            foreach (var song in songs)
            {
                string fileName = song.Entry.Id + ".zip";
                song.Entry.AssetUrl = prefix + fileName;
                File.WriteAllText(Path.Combine(pages, AuthorPage.FileName(song.Entry.Id)), AuthorPage.Html(song.Entry, song.Entry.AssetUrl));
                if (song.Entry.SoundCloundUrl.Length == 0) song.Entry.SoundCloundUrl = pagePrefix + AuthorPage.FileName(song.Entry.Id);
                SongPackage.Write(Path.Combine(packages, fileName), song.AudioPath, song.BeatsJson);
                log.WriteLine($"catalogue pack: {song.Entry.Id} from '{song.Path}' ({song.BeatCount} beats)");
            }
            SongList.Write(Path.Combine(staged.Path, SongListName), songs.Select(s => s.Entry).ToList());
            staged.Commit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.WriteLine($"catalogue pack: cannot write '{outDir}': {e.Message}; it is unchanged");
            return WriteFailed;
        }
        log.WriteLine($"catalogue pack: {songs.Count} songs in '{outDir}'");
        return Ok;
    }

    /// <summary>The base address goes into every package address of the served list: http or https,
    /// no credentials, query or fragment.</summary>
    private static string? CheckBaseUrl(string baseUrl)
    {
        bool plain = baseUrl.Length > 0 && !baseUrl.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));
        if (plain && Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.UserInfo.Length == 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0)
        {
            return null;
        }
        return $"--base-url '{baseUrl}' must be an http or https address without credentials, query or fragment";
    }

    private static string? CheckFolders(string src, string outDir)
    {
        if (!Directory.Exists(src)) return $"source folder '{src}' does not exist";
        if (string.IsNullOrWhiteSpace(outDir) || outDir.Contains('\0')) return $"output folder '{outDir}' is not a usable path";
        string fullSrc = Path.TrimEndingDirectorySeparator(Path.GetFullPath(src));
        string fullOut = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outDir));
        if (Path.GetDirectoryName(fullOut) is null) return $"output folder '{outDir}' cannot be the root of a disk";
        // Replacing the output deletes the old one: it must never hold the sources, nor sit among them.
        if (IsSameOrInside(fullOut, fullSrc) || IsSameOrInside(fullSrc, fullOut))
            return $"output folder '{outDir}' and source folder '{src}' must not contain one another";
        if (File.Exists(fullOut)) return $"output '{outDir}' is a file, not a folder";
        if (Directory.Exists(fullOut) && FirstForeignEntry(fullOut) is { } foreign)
            return $"output folder '{outDir}' holds '{foreign}', which a catalogue does not; use an empty or new folder";
        return null;
    }

    private static bool IsSameOrInside(string path, string folder) =>
        path == folder || path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The first thing in an existing output that an earlier pack did not write, if any:
    /// only such a folder may be replaced, so nothing else is ever deleted.</summary>
    private static string? FirstForeignEntry(string outDir)
    {
        foreach (string entry in Directory.EnumerateFileSystemEntries(outDir))
        {
            string name = Path.GetFileName(entry);
            bool isList = name == SongListName && File.Exists(entry);
            bool isPackages = name == PackagesFolder && Directory.Exists(entry) && new FileInfo(entry).LinkTarget is null;
            bool isPages = name == AuthorPage.Folder && Directory.Exists(entry) && new FileInfo(entry).LinkTarget is null;
            if (!isList && !isPackages && !isPages) return name;
            if (isList) continue;
            string extension = isPackages ? ".zip" : ".html";
            foreach (string file in Directory.EnumerateFileSystemEntries(entry))
            {
                if (!file.EndsWith(extension, StringComparison.Ordinal) || !File.Exists(file))
                    return Path.Combine(name, Path.GetFileName(file));
            }
        }
        return null;
    }

    /// <summary>Checks every song folder before anything is written; none when any was refused (each is logged).</summary>
    private static List<SongFolder>? ReadSongs(string src, TextWriter log)
    {
        var folders = Directory.GetDirectories(src);
        Array.Sort(folders, StringComparer.Ordinal);
        var songs = new List<SongFolder>();
        var byId = new Dictionary<string, SongFolder>(StringComparer.OrdinalIgnoreCase);
        bool refused = false;
        foreach (string folder in folders)
        {
            if (Path.GetFileName(folder).StartsWith('.'))
            {
                log.WriteLine($"catalogue pack: skipped hidden folder '{folder}'");
                continue;
            }
            try
            {
                var song = SongFolder.Read(folder);
                // Ids differing only in case would overwrite each other's package on a case-blind disk.
                if (byId.TryGetValue(song.Entry.Id, out var other))
                    throw new SongFolderException(folder, $"m_id '{song.Entry.Id}' is already used by '{other.Path}' (ids must differ in more than letter case)");
                byId.Add(song.Entry.Id, song);
                songs.Add(song);
                if (song.Entry.TotalBeat != song.BeatCount)
                    log.WriteLine($"catalogue pack: warning: song folder '{folder}': m_totalBeat is {song.Entry.TotalBeat} but {SongFolder.BeatsFileName} holds {song.BeatCount} beats");
            }
            catch (SongFolderException e)
            {
                log.WriteLine("catalogue pack: " + e.Message);
                refused = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.WriteLine($"catalogue pack: song folder '{folder}': cannot be read: {e.Message}");
                refused = true;
            }
        }
        return refused ? null : songs;
    }
}
