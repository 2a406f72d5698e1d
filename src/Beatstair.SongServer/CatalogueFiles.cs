namespace Beatstair.SongServer;

/// <summary>What a request path names below the catalogue root: a regular file, or the status to answer.</summary>
public readonly record struct CatalogueFile(int Status, string FullPath)
{
    public static readonly CatalogueFile BadRequest = new(400, "");
    public static readonly CatalogueFile NotFound = new(404, "");

    public bool Found => Status == 200;
}

/// <summary>Maps request paths to regular files under one root folder and never to anything outside it.</summary>
/// <remarks>Paths are checked segment by segment before they touch the disk: only letters, digits, '.', '_'
/// and '-' are accepted, so encoded slashes, backslashes, drive letters and ".." never reach
/// <see cref="Path.Combine(string, string)"/>. Symbolic links are followed only while they stay under the root.</remarks>
public sealed class CatalogueFiles
{
    private readonly string _root;
    private readonly string _rootPrefix;

    public CatalogueFiles(string root)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var linked = new DirectoryInfo(full).ResolveLinkTarget(returnFinalTarget: true);
        _root = linked is null ? full : Path.TrimEndingDirectorySeparator(Path.GetFullPath(linked.FullName));
        _rootPrefix = _root + Path.DirectorySeparatorChar;
    }

    public string Root => _root;

    /// <summary>Resolves a decoded request path ("/songs.json", "/packages/id.zip").</summary>
    public CatalogueFile Resolve(string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/') return CatalogueFile.BadRequest;
        // A trailing slash asks for a folder, and folders are never listed.
        if (requestPath[^1] == '/') return CatalogueFile.NotFound;

        string[] segments = requestPath[1..].Split('/');
        foreach (string segment in segments)
        {
            if (!IsPlainSegment(segment)) return CatalogueFile.BadRequest;
        }
        foreach (string segment in segments)
        {
            // Dot-files (".git", ".env", the packer's work folders) are never served.
            if (segment[0] == '.') return CatalogueFile.NotFound;
        }

        string current = _root;
        foreach (string segment in segments)
        {
            string next = Path.GetFullPath(Path.Combine(current, segment));
            var info = new FileInfo(next);
            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null) return CatalogueFile.NotFound;
                next = Path.GetFullPath(target.FullName);
            }
            if (!IsUnderRoot(next)) return CatalogueFile.NotFound;
            current = next;
        }

        // Directory.Exists is checked too: a folder reached through a link is still a folder.
        if (!File.Exists(current) || Directory.Exists(current)) return CatalogueFile.NotFound;
        return new CatalogueFile(200, current);
    }

    private bool IsUnderRoot(string fullPath) => fullPath.StartsWith(_rootPrefix, StringComparison.Ordinal);

    private static bool IsPlainSegment(string segment)
    {
        if (segment.Length == 0 || segment == "." || segment == "..") return false;
        foreach (char c in segment)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_' && c != '-') return false;
        }
        return true;
    }
}
