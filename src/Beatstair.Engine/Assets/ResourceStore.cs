/*
 * Turns resource names into audio clips, texts and pictures, using an index of the files under
 * Root that is built on first use. Load normalises the name, looks in the cache, lets FindFile
 * choose a file by the requested type's extensions, and has Create build the asset. LoadAsync only
 * wraps the same Load in a request, which runs it when its Asset is first read. Each asset keeps a
 * delegate that rereads its file, so Unload can drop the data while the object stays cached.
 */
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;

namespace Beatstair.Engine.Assets;

/// <summary>Built-in resources from the assets folder beside the executable, by name: the path below that
/// folder with forward slashes, no extension, any letter case ("songs/neon-drive/audio").</summary>
public sealed class ResourceStore
{
    /// <summary>
    /// Order is preference: with both audio.ogg and audio.mp3 present, FindFile returns the .ogg.
    /// </summary>
    private static readonly string[] AudioExtensions = [".ogg", ".wav", ".mp3"];
    private static readonly string[] TextExtensions = [".json", ".txt", ".bytes"];
    private static readonly string[] PictureExtensions = [".png"];

    private readonly AudioSystem _audio;
    /// <summary>
    /// Null until first needed, then kept: files added to the folder later are not found.
    /// </summary>
    private Dictionary<string, List<string>>? _index;
    /// <summary>
    /// Holds successful loads only, so a failed name is tried again on the next call.
    /// </summary>
    private readonly Dictionary<string, object> _loaded = new(StringComparer.OrdinalIgnoreCase);

    internal ResourceStore(string? root, AudioSystem audio)
    {
        Root = root ?? Path.Combine(AppContext.BaseDirectory, "assets");
        _audio = audio;
    }

    public string Root { get; }

    private Dictionary<string, List<string>> Index => _index ??= BuildIndex();

    private Dictionary<string, List<string>> BuildIndex()
    {
        var index = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        if (!Directory.Exists(Root))
        {
            Log.Warning($"Resources: no assets folder at {Root}");
            return index;
        }
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            var ext = Path.GetExtension(rel);
            // Only the last extension goes: "songs/a.b.json" becomes "songs/a.b".
            var key = ext.Length > 0 ? rel[..^ext.Length] : rel;
            // Files differing only in extension or letter case share one key, hence a list.
            if (!index.TryGetValue(key, out var list)) index[key] = list = new List<string>(1);
            list.Add(file);
        }
        return index;
    }

    /// <summary>
    /// Ignores the kind: a name with only a .png exists, yet loading it as a TextAsset gives null.
    /// </summary>
    public bool Exists(string name) => Index.ContainsKey(Normalise(name));

    /// <summary>Loads at once; none when nothing of that name and kind exists or the file is unreadable.</summary>
    public T? Load<T>(string name) where T : class => Load(name, typeof(T)) as T;

    public object? Load(string name, Type type)
    {
        if (string.IsNullOrEmpty(name)) return null;
        name = Normalise(name);
        // The type is part of the key so that a clip and a text of the same name don't collide.
        string cacheKey = type.Name + ":" + name;
        if (_loaded.TryGetValue(cacheKey, out var cached)) return cached;
        var path = FindFile(name, type);
        if (path is null) return null;
        try
        {
            object? asset = Create(name, path, type);
            if (asset is not null) _loaded[cacheKey] = asset;
            return asset;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Resources: '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads in the background; the request is done from the next frame on.</summary>
    public ResourceRequest LoadAsync<T>(string name) where T : class =>
        new(World.Current?.Time.FrameCount ?? 0, () => Load<T>(name));

    /// <summary>Frees a loaded asset's data; the object stays valid and reads its data again on next use.</summary>
    public void Unload(object? asset)
    {
        switch (asset)
        {
            case AudioClip clip: _audio.Unload(clip); break;
            case TextAsset text: text.Release(); break;
            case Picture pic: pic.Release(); break;
        }
    }

    private string? FindFile(string name, Type type)
    {
        if (!Index.TryGetValue(name, out var files)) return null;
        var wanted = type == typeof(AudioClip) ? AudioExtensions
            : type == typeof(Picture) ? PictureExtensions
            : type == typeof(TextAsset) ? TextExtensions
            : null;
        if (wanted is null) return files[0];
        // Extensions form the outer loop so that preference outranks the order in which files were
        // enumerated.
        foreach (var ext in wanted)
            foreach (var f in files)
                if (f.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    private object? Create(string name, string path, Type type)
    {
        // Also serves as the reload delegate; a read error at that later time reaches whoever uses
        // the data, not the catch in Load.
        byte[] Read() => File.ReadAllBytes(path);
        if (type == typeof(AudioClip)) return _audio.CreateClip(name, Read(), Read);
        if (type == typeof(TextAsset)) return new TextAsset(name, Read(), Read);
        if (type == typeof(Picture)) return new Picture(name, Read(), Read);
        return null;
    }

    /// <summary>
    /// Gives names the form of the index keys: "\songs\a\" becomes "songs/a". Letter case is left
    /// to the dictionaries' comparer.
    /// </summary>
    private static string Normalise(string name) => name.Replace('\\', '/').Trim('/');
}
