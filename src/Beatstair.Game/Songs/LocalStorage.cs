using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;

namespace Beatstair.Game.Songs;

/// <summary>The game's own files (downloaded song packages), all in one folder: the persistent data folder
/// followed by the app's identifier. File names come from outside (a song id in a served list), so only
/// names that pass the song id rule are accepted: nothing can reach outside this folder.</summary>
public static class LocalStorage
{
    private static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(10);

    /// <summary>The device's persistent data folder for the app: the current world's (see
    /// <see cref="Config.GameStorage"/>).</summary>
    public static string DataFolder =>
        Config.GameStorage.Current?.DataFolder ?? throw new InvalidOperationException("no data folder has been set for the game");

    public static bool IsDataFolderSet => Config.GameStorage.Current is not null;

    public static string Path => DataFolder + "/" + AppPaths.Identifier;

    public static bool IsExistFile(string fileName) => IsPlainFileName(fileName) && File.Exists(GetPathFile(fileName));

    /// <summary>Writes the bytes to the named file of the folder (made when missing), replacing what was there
    /// in one step, so a failed write leaves the old file whole. A name that is not a plain file name is
    /// refused with a log line and nothing is written. True when the file now holds the bytes.</summary>
    public static bool Write(byte[] bytes, string fileName) => Write(Path, bytes, fileName);

    /// <summary>As <see cref="Write(byte[], string)"/>, into <paramref name="folder"/> (a <see cref="Path"/> taken
    /// on the frame thread): the form a worker uses, which never reads the world.</summary>
    public static bool Write(string folder, byte[] bytes, string fileName)
    {
        if (!IsPlainFileName(fileName))
        {
            Log.Warning($"Refused to write {SongIds.ForLog(fileName)}: a stored file is named by a song id of {SongIds.Rule}");
            return false;
        }
        string pathFile = folder + "/" + fileName;
        Log.Info("pathfile: " + pathFile);
        try
        {
            Directory.CreateDirectory(folder);
            // A download cut by a killed process leaves its temporary behind; a package is large, so tidy up.
            AtomicFile.RemoveStaleTemporaries(pathFile, StaleTemporaryAge);
            AtomicFile.WriteAllBytes(pathFile, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write '{pathFile}': {e.Message}");
            return false;
        }
    }

    /// <summary>The full path of a file of the folder; throws <see cref="ArgumentException"/> for a name that
    /// is not a plain file name.</summary>
    public static string GetPathFile(string fileName)
    {
        if (!IsPlainFileName(fileName)) throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return Path + "/" + fileName;
    }

    /// <summary>The form a record stores a package's place in: relative to the data folder
    /// ("&lt;identifier&gt;/&lt;name&gt;"), so moving the data folder moves the packages with it.</summary>
    public static string RelativePathFile(string fileName)
    {
        if (!IsPlainFileName(fileName)) throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return AppPaths.Identifier + "/" + fileName;
    }

    /// <summary>The full path of a place a record stores, or none when it is not one of this folder's own
    /// files in the stored form: nothing else is ever opened.</summary>
    public static string? ResolveStored(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        int slash = stored.IndexOf('/');
        if (slash < 0 || stored[..slash] != AppPaths.Identifier) return null;
        string name = stored[(slash + 1)..];
        return IsPlainFileName(name) ? GetPathFile(name) : null;
    }

    /// <summary>The stored form of a full path an older record holds: when it is this folder's file of that
    /// name, or when this folder holds a file of its name (the data folder was moved). None otherwise; the
    /// old path itself is never opened.</summary>
    public static string? StoredFormOf(string fullPath)
    {
        string name = System.IO.Path.GetFileName(fullPath);
        if (!IsPlainFileName(name)) return null;
        try
        {
            if (System.IO.Path.GetFullPath(fullPath) == System.IO.Path.GetFullPath(GetPathFile(name))) return RelativePathFile(name);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        return IsExistFile(name) ? RelativePathFile(name) : null;
    }

    /// <summary>A name without folders, parent steps or anything but the song id alphabet.</summary>
    public static bool IsPlainFileName(string? fileName) => SongIds.IsValid(fileName);
}
