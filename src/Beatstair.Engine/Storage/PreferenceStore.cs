using Beatstair.Engine.Platform;

namespace Beatstair.Engine.Storage;

/// <summary>The key-value preference store of integers, floats and strings, kept in one JSON file.
/// The copy in memory is the one that counts; every change rewrites the whole file atomically before
/// the call returns, so a crash or kill never loses a change that was made. Keys are case-sensitive;
/// a getter of another type than the stored value's gives its default. Safe to use from several threads.</summary>
public sealed class PreferenceStore
{
    // A temporary this old cannot belong to a write still in progress.
    private static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    private readonly object _lock = new();
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    /// <summary>Longest string value kept, in UTF-8 bytes: far above anything the game stores (a song record
    /// is well under a kilobyte), far below what would make every rewrite of the file slow or impossible.</summary>
    public const int DefaultMaxValueBytes = 16 * 1024 * 1024;

    /// <summary>Longest preference file read; a longer one is treated as damaged.</summary>
    public const long MaxFileBytes = 1024L * 1024 * 1024;

    /// <summary>Opens the store kept in <paramref name="filePath"/>; a missing file is an empty store. Of a
    /// damaged file every value that reads is kept, each one passed over is logged, and the file as it was
    /// is kept beside it for a person to look at; only a file of which nothing reads is moved aside whole,
    /// and the store starts empty.</summary>
    public PreferenceStore(string filePath) : this(filePath, DefaultMaxValueBytes)
    {
    }

    internal PreferenceStore(string filePath, int maxValueBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxValueBytes);
        FilePath = Path.GetFullPath(filePath);
        MaxValueBytes = maxValueBytes;
        AtomicFile.RemoveStaleTemporaries(FilePath, StaleTemporaryAge);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Longest string a value may be, in UTF-8 bytes; a longer one is neither stored nor read.</summary>
    public int MaxValueBytes { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return _values.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return _values.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return _values.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>A null value is stored as the empty string. A string longer than <see cref="MaxValueBytes"/>
    /// is not stored (logged as an error), and the key keeps what it held.</summary>
    public void SetString(string key, string? value)
    {
        value ??= "";
        if (value.Length > MaxValueBytes / 3 && System.Text.Encoding.UTF8.GetByteCount(value) > MaxValueBytes)
        {
            Log.Error($"Preferences: the value for '{Checked(key)}' is longer than {MaxValueBytes} bytes and is not stored");
            return;
        }
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        lock (_lock) return _values.ContainsKey(Checked(key));
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_values.Remove(Checked(key))) Save();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _values.Clear();
            Save();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        lock (_lock)
        {
            _values[Checked(key)] = value;
            Save();
        }
    }

    private static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, PreferenceFile.Format(_values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Memory keeps the change; the next successful write carries it to disk.
            Log.Error($"Preferences: could not write '{FilePath}': {e.Message}");
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = InputFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return;
        }

        PreferenceParse found = PreferenceFile.Parse(bytes, _values, MaxValueBytes);
        foreach (string line in found.Foreign) Log.Info($"Preferences: {line}");
        foreach (string line in found.PassedOver) Log.Warning($"Preferences: {line}; passed over");
        if (!found.Lossy) return;
        string problem = found.Fault ?? (found.PassedOver.Count == 1 ? "one value passed over" : $"{found.PassedOver.Count} values passed over");
        if (!found.Kept)
        {
            _values.Clear();
            MoveAside(problem);
            return;
        }
        // The next write would drop what did not read: keep the file as it was for a person, and write what
        // did read now, so that later starts find a sound file.
        string aside = AsideName();
        try
        {
            File.Copy(FilePath, aside);
            Log.Warning($"Preferences: '{FilePath}' is damaged ({problem}); kept the {found.Read + found.Foreign.Count} value(s) that read, a copy of the file as it was is in '{aside}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: '{FilePath}' is damaged ({problem}); kept the {found.Read + found.Foreign.Count} value(s) that read, but could not keep a copy of it ({e.Message})");
            return;
        }
        Save();
    }

    // Keeps the damaged file for a person to look at and lets the game go on with an empty store.
    private void MoveAside(string problem)
    {
        string aside = AsideName();
        try
        {
            File.Move(FilePath, aside);
            Log.Warning($"Preferences: '{FilePath}' is damaged ({problem}); moved to '{aside}', starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: '{FilePath}' is damaged ({problem}) and could not be moved aside ({e.Message}); starting empty");
        }
    }

    private string AsideName()
    {
        string stamped = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = stamped;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = stamped + "-" + n;
        return aside;
    }
}
