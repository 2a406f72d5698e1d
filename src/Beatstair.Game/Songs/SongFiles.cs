using System.Runtime.CompilerServices;
using Beatstair.Engine;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;

namespace Beatstair.Game.Songs;

/// <summary>Where a song's audio, beat file and icon come from. A name is either a built-in resource name
/// ("songs/neon-drive/audio") or "data:" followed by a path below the game's data folder
/// ("data:imported/imp-0a1b2c3d4e5f/song.ogg"). The names are stored in song records, so they are checked
/// before use: each step of a data path must be a plain name of the song id alphabet, so no name can reach
/// outside the data folder.</summary>
public static class SongFiles
{
    public const string DataPrefix = "data:";

    /// <summary>Largest data file read; a song's audio is far smaller.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    // Loaded files per world, like the built-in resources: one clip, text or picture per file.
    private static readonly ConditionalWeakTable<World, Dictionary<string, object>> s_loaded = new();

    /// <summary>The name of a file below the data folder, from its path steps.</summary>
    public static string InDataFolder(params string[] steps) => DataPrefix + string.Join('/', steps);

    public static bool IsInDataFolder(string? name) => name is not null && name.StartsWith(DataPrefix, StringComparison.Ordinal);

    /// <summary>The full path a data name stands for; none when it is not a data name or a step is not a plain name.</summary>
    public static string? PathOf(string? name)
    {
        if (!IsInDataFolder(name)) return null;
        var steps = name![DataPrefix.Length..].Split('/');
        foreach (var step in steps)
            if (!LocalStorage.IsPlainFileName(step)) return null;
        return LocalStorage.Path + "/" + string.Join('/', steps);
    }

    /// <summary>The asset of that name, loaded at once and kept; none when there is no such asset or it cannot
    /// be read (a data file is then logged).</summary>
    public static T? Load<T>(string name) where T : class
    {
        var world = World.Current;
        if (world is null) return null;
        if (!IsInDataFolder(name)) return world.Resources.Load<T>(name);

        var loaded = s_loaded.GetOrCreateValue(world);
        string key = typeof(T).Name + ":" + name;
        if (loaded.TryGetValue(key, out var cached)) return cached as T;
        var asset = LoadFile<T>(world, name);
        if (asset is not null) loaded[key] = asset;
        return asset;
    }

    /// <summary>Loads in the background like the built-in resources: done from the next frame on.</summary>
    public static SongFileRequest LoadAsync<T>(string name) where T : class =>
        IsInDataFolder(name)
            ? new SongFileRequest(World.Current?.Time.FrameCount ?? 0, () => Load<T>(name))
            : new SongFileRequest(World.Require().Resources.LoadAsync<T>(name));

    private static T? LoadFile<T>(World world, string name) where T : class
    {
        string? path = PathOf(name);
        if (path is null)
        {
            Log.Warning($"Song file {SongIds.ForLog(name)} is refused: each step of its path must be {SongIds.Rule}");
            return null;
        }
        try
        {
            byte[] Read() => ReadCapped(path);
            object? asset = typeof(T) == typeof(AudioClip) ? world.Audio.CreateClip(name, Read(), Read)
                : typeof(T) == typeof(TextAsset) ? new TextAsset(name, Read(), Read)
                : typeof(T) == typeof(Picture) ? new Picture(name, Read(), Read)
                : null;
            return asset as T;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Song file '{path}' cannot be used: {e.Message}");
            return null;
        }
    }

    private static byte[] ReadCapped(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxFileBytes) throw new InvalidDataException($"it is larger than {MaxFileBytes} bytes");
        return InputFile.ReadAllBytes(path, MaxFileBytes);
    }
}

/// <summary>A song file loading in the background: a built-in resource request, or a data file read once
/// the next frame has begun.</summary>
public sealed class SongFileRequest : IAsyncOperation
{
    private readonly ResourceRequest? _resource;
    private readonly long _frame;
    private readonly Func<object?>? _load;
    private object? _asset;
    private bool _loaded;

    internal SongFileRequest(ResourceRequest resource) => _resource = resource;

    internal SongFileRequest(long frame, Func<object?> load)
    {
        _frame = frame;
        _load = load;
    }

    public bool IsDone => _resource?.IsDone ?? (World.Current is null || World.Current.Time.FrameCount > _frame);

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset, or none when it was not found or could not be read.</summary>
    public object? Asset
    {
        get
        {
            if (_resource is not null) return _resource.Asset;
            if (!_loaded)
            {
                _loaded = true;
                _asset = _load!();
            }
            return _asset;
        }
    }
}
