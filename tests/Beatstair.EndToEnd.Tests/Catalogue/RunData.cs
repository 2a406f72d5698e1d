using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;
using Beatstair.Game.Config;
using Beatstair.Game.Songs;

namespace Beatstair.EndToEnd.Tests.Catalogue;

/// <summary>What a run of the game left in its data folder: the stored song records and the package files.</summary>
internal static class RunData
{
    public static string PackagePath(BeatstairProcess run, string id) =>
        Path.Join(run.DataFolder, "data") + "/" + AppPaths.Identifier + "/" + id;

    public static string StoredRecord(BeatstairProcess run, string id) =>
        new PreferenceStore(Path.Combine(run.DataFolder, "config", "prefs.json")).GetString(GameConfig.m_songKey + id);

    public static LocalSong? Stored(BeatstairProcess run, string id) => LocalSong.Parse(StoredRecord(run, id), id);

    /// <summary>Each downloadable song's record and package bytes, for before-and-after comparisons.</summary>
    public static Dictionary<string, string> Snapshot(BeatstairProcess run)
    {
        var snapshot = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var id in LiveCatalogue.DownloadIds)
        {
            snapshot["record " + id] = StoredRecord(run, id);
            var file = PackagePath(run, id);
            snapshot["package " + id] = File.Exists(file) ? Convert.ToBase64String(File.ReadAllBytes(file)) : "(none)";
        }
        return snapshot;
    }
}
