using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;

namespace Beatstair.Game.Config;

/// <summary>What the game keeps on the device for one world: its preference store and its data folder. The
/// host opens it before the world exists (the window's place is read from the store before the engine starts)
/// and hands this same object to the world it builds; a test gives its world one on a temporary folder.</summary>
public sealed class GameStorage
{
    public GameStorage(PreferenceStore prefs, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Prefs = prefs;
        DataFolder = dataFolder;
    }

    /// <summary>The store and data folder of the resolved folders.</summary>
    public static GameStorage Open(AppPaths paths) => new(new PreferenceStore(paths.PreferencesFile), paths.DataDir);

    public PreferenceStore Prefs { get; }

    /// <summary>The device's persistent data folder for the app.</summary>
    public string DataFolder { get; }

    /// <summary>The game's own files: the data folder followed by the app's identifier.</summary>
    public string Folder => DataFolder + "/" + AppPaths.Identifier;

    /// <summary>Gives a world its storage, before the game scene loads.</summary>
    public static void Use(World world, GameStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        world.Service<Slot>().Storage = storage;
    }

    /// <summary>The world's storage, or none when it was given none.</summary>
    public static GameStorage? Of(World world) => world.Service<Slot>().Storage;

    /// <summary>The storage of the world that runs on this frame thread, or none. A worker is handed the
    /// folder it writes to before it starts and never reads this.</summary>
    public static GameStorage? Current => World.Current is { } world ? Of(world) : null;

    private sealed class Slot
    {
        public GameStorage? Storage { get; set; }
    }
}
