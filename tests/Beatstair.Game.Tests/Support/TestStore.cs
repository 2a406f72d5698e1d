using Beatstair.Engine;
using Beatstair.Engine.Storage;
using Beatstair.Game.Config;

namespace Beatstair.Game.Tests.Support;

/// <summary>The game's preference store and data folder on a temporary folder, for the world a test gives it
/// to (each world has its own, so tests side by side never share one).</summary>
internal sealed class TestStore : IDisposable
{
    private readonly TempFolder _folder = new();
    private World? _ownWorld;

    public TestStore()
    {
        Storage = new GameStorage(new PreferenceStore(_folder.Combine("prefs.json")), _folder.Combine("data"));
    }

    /// <summary>A store held by a bare world of its own (disposed with it), for code that reads the current
    /// world's store outside any scene.</summary>
    public static TestStore WithWorld()
    {
        var store = new TestStore();
        store._ownWorld = store.GiveTo(new World());
        return store;
    }

    public GameStorage Storage { get; private set; }

    public PreferenceStore Store => Storage.Prefs;

    public string DataFolder => Storage.DataFolder;

    public string Folder => _folder.Path;

    /// <summary>Gives <paramref name="world"/> this storage, as the host gives its world the one it opened.</summary>
    public World GiveTo(World world)
    {
        GameStorage.Use(world, Storage);
        return world;
    }

    /// <summary>Reads the preference file again, as a new process would, for the next world given this storage.</summary>
    public GameStorage Reopen()
    {
        Storage = new GameStorage(new PreferenceStore(Storage.Prefs.FilePath), Storage.DataFolder);
        return Storage;
    }

    public void Dispose()
    {
        _ownWorld?.Dispose();
        _folder.Dispose();
    }
}
