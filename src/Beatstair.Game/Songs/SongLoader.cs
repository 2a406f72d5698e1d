using System.Collections;
using Beatstair.Engine;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Net;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Songs;

/// <summary>Brings one song's package up to date on the device and opens it. A downloaded package replaces
/// the stored one only after it passed <see cref="SongPackageCheck"/>, so a bad or cut download keeps the
/// previous file, path and version. The download, the check (which decodes the whole sound) and the file's
/// writing run off the main thread, which only waits for them across frames and then saves the record.</summary>
public sealed class SongLoader : Component
{
    /// <summary>Largest package read; a longer answer is an error.</summary>
    public const long MaxPackageBytes = 100L * 1024 * 1024;

    /// <summary>A routine that downloads the package when the device's version is not the catalogue's, then
    /// hands the song's asset to <paramref name="onCompleted"/> (empty when it could not be taken).</summary>
    public IEnumerator Load(LocalSong song, Action<SongAsset>? onCompleted)
    {
        var soundAsset = new SongAsset();
        // A record that holds a version of the package but no file of it (deleted, or left behind by a move).
        bool gone = song.m_currentVersion == song.m_version && (song.m_localPath.Length > 0 || song.m_currentVersion != 0) && !IsStored(song);
        if (gone) Log.Warning($"Song {SongIds.ForLog(song.m_id)}: its package file is gone; it is fetched again");
        if (song.m_currentVersion != song.m_version || gone)
        {
            if (SongIds.IsValid(song.m_id))
            {
                byte[]? downloaded = null;
                yield return DownLoadAsset(song.m_assetUrl, bytes => downloaded = bytes);
                if (downloaded is not null)
                {
                    string id = song.m_id, url = song.m_assetUrl;
                    var soundCheck = SongTools.Of(World.Require()).SoundCheck;
                    string folder = LocalStorage.Path;
                    var stored = BackgroundWork<bool>.Run(() => CheckAndWrite(folder, id, url, downloaded, soundCheck));
                    yield return stored;
                    if (stored.Result) Record(song);
                }
            }
            else Log.Warning($"Song {SongIds.ForLog(song.m_id)}: refused, a song id is {SongIds.Rule}; nothing is downloaded or written");
        }

        if (song.m_isLocal)
        {
            soundAsset.Sound = song.Clip;
            soundAsset.JsonText = song.TextAsset ?? "";
        }
        else if (OpenPackage(song, soundAsset))
        {
            Log.Info("soundAsset.Sound: " + soundAsset.Sound!.Name);
            Log.Info("soundAsset.Text: " + soundAsset.JsonText);
        }
        onCompleted?.Invoke(soundAsset);
    }

    /// <summary>A routine that fetches <paramref name="url"/> and hands the body to <paramref name="onCompleted"/>;
    /// after an error (logged) it is not called.</summary>
    public IEnumerator DownLoadAsset(string url, Action<byte[]>? onCompleted)
    {
        var request = WebRequest.Get(url, MaxPackageBytes);
        yield return request;
        if (request.Error.Length > 0)
        {
            Log.Warning($"Download of '{WebRequest.ForLog(url)}' failed: {request.Error}");
            yield break;
        }
        onCompleted?.Invoke(request.Bytes);
    }

    /// <summary>On a worker thread: whether the package passed its check and is now the stored file (logged
    /// either way), in <paramref name="folder"/>, the world's package folder taken before the worker started.
    /// Nothing of the record changes here.</summary>
    private static bool CheckAndWrite(string folder, string id, string url, byte[] bytes, IPackageSoundCheck? soundCheck)
    {
        string? problem;
        try
        {
            problem = SongPackageCheck.Problem(bytes, soundCheck);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = "its check failed: " + e.Message;
        }
        if (problem is not null)
        {
            Log.Warning($"Song {SongIds.ForLog(id)}: the package from '{WebRequest.ForLog(url)}' is refused: {problem}; the stored package, path and version are kept");
            return false;
        }
        return LocalStorage.Write(folder, bytes, id);
    }

    /// <summary>On the main thread, once the new package is stored: the record takes its place, relative to the
    /// data folder, and its version.</summary>
    private static void Record(LocalSong song)
    {
        Log.Info("Path: " + LocalStorage.GetPathFile(song.m_id));
        song.LocalPath = LocalStorage.RelativePathFile(song.m_id);
        song.CurrentVersion = song.m_version;
    }

    /// <summary>Whether the record names a package file that is there.</summary>
    private static bool IsStored(LocalSong song) =>
        LocalStorage.ResolveStored(song.m_localPath) is { } path && File.Exists(path);

    /// <summary>Takes the sound and beat file from the stored package; false (logged, the asset left empty)
    /// when there is no package, it cannot be opened, or it lacks a usable asset.</summary>
    private static bool OpenPackage(LocalSong song, SongAsset soundAsset)
    {
        string id = SongIds.ForLog(song.m_id);
        if (string.IsNullOrEmpty(song.m_localPath))
        {
            Log.Warning($"Song {id}: no package has been downloaded yet; its asset is skipped");
            return false;
        }
        var path = LocalStorage.ResolveStored(song.m_localPath);
        if (path is null)
        {
            Log.Warning($"Song {id}: its package place '{song.m_localPath}' is not in the data folder; its asset is skipped");
            return false;
        }
        var package = AssetPackage.LoadFromFile(path);
        if (package is null)
        {
            Log.Warning($"Song {id}: its package '{song.m_localPath}' cannot be opened; its asset is skipped");
            return false;
        }
        try
        {
            soundAsset.Load(package);
        }
        finally
        {
            package.Unload();
        }
        if (soundAsset.Sound is not null && soundAsset.JsonText.Length > 0) return true;
        Log.Warning($"Song {id}: its package '{song.m_localPath}' lacks a usable \"{SongAsset.SoundAssetName}\" or \"{SongAsset.JsonAssetName}\" asset; its asset is skipped");
        soundAsset.Sound = null;
        soundAsset.JsonText = "";
        return false;
    }
}
