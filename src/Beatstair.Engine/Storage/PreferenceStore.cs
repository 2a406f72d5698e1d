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

    /// <summary>Opens the store kept in <paramref name="filePath"/>; a missing file is an empty store,
    /// a damaged one is moved aside with a log line and the store starts empty.</summary>
    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        AtomicFile.RemoveStaleTemporaries(FilePath, StaleTemporaryAge);
        Load();
    }

    public string FilePath { get; }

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

    /// <summary>A null value is stored as the empty string.</summary>
    public void SetString(string key, string? value) => Set(key, PreferenceValue.Of(value ?? ""));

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
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return;
        }

        string? problem = PreferenceFile.Parse(bytes, _values);
        if (problem != null)
        {
            _values.Clear();
            MoveAside(problem);
        }
    }

    // Keeps the damaged file for a person to look at and lets the game go on with an empty store.
    private void MoveAside(string problem)
    {
        string stamped = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = stamped;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = stamped + "-" + n;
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
}
