using System.Text;
using System.Text.Json;
using Beatstair.Engine.Platform;

namespace Beatstair.Engine.Services;

/// <summary>Readiness of the analytics stand-in.</summary>
public enum AnalyticsStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>Stands in for an analytics service: it checks that its event file in the data folder can be
/// written, keeps collection, user properties, user id and timeout in its state, and appends each event as
/// one JSON line. Nothing leaves the machine.</summary>
public sealed class AnalyticsService
{
    private readonly string _eventFile;
    private readonly Func<DateTime> _clock;
    private readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);

    public AnalyticsService(string eventFile, Func<DateTime>? clock = null)
    {
        _eventFile = eventFile;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    public string EventFile => _eventFile;
    public bool CollectionEnabled { get; private set; }
    public string? UserId { get; private set; }
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);
    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;

    /// <summary>The readiness check: available when the event file can be written. The callback runs on a
    /// later frame, like a real asynchronous check.</summary>
    public IAsyncOperation CheckAndFixDependencies(Action<AnalyticsStatus> onCompleted)
    {
        var status = Probe();
        return new CompletedNextFrame(() => onCompleted(status));
    }

    private AnalyticsStatus Probe()
    {
        try
        {
            var dir = Path.GetDirectoryName(_eventFile);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var _ = new FileStream(_eventFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return AnalyticsStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return AnalyticsStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return AnalyticsStatus.UnavailableOther;
        }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetUserProperty(string name, string value) => _userProperties[name] = value;

    public void SetUserId(string id) => UserId = id;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public void ResetAnalyticsData()
    {
        _userProperties.Clear();
        UserId = null;
        try
        {
            if (File.Exists(_eventFile)) File.Delete(_eventFile);
        }
        catch (IOException e)
        {
            Log.Warning($"Analytics: could not reset {_eventFile}: {e.Message}");
        }
    }

    /// <summary>Appends one event line: {"time":..,"name":..,"parameters":{..}}. A failed write is logged and
    /// the game goes on.</summary>
    public void LogEvent(string name, params (string Name, string Value)[] parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _clock().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (n, v) in parameters) w.WriteString(n, v);
            w.WriteEndObject();
            if (UserId is not null) w.WriteString("userId", UserId);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var f = new FileStream(_eventFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics: event '{name}' not written: {e.Message}");
        }
    }

    /// <summary>Every event line written so far (for tests and tools).</summary>
    public IReadOnlyList<string> ReadEventLines() =>
        File.Exists(_eventFile) ? File.ReadAllLines(_eventFile, Encoding.UTF8) : [];
}

/// <summary>An operation that completes on the next frame and then runs its completion once.</summary>
internal sealed class CompletedNextFrame : IAsyncOperation, IFrameSystem
{
    private readonly Action _completion;
    private readonly long _frame;
    private bool _done;

    public CompletedNextFrame(Action completion)
    {
        _completion = completion;
        var world = World.Current;
        _frame = world?.Time.FrameCount ?? 0;
        if (world is null) Finish();
        else world.EndOfFrame.Add(this);
    }

    public bool IsDone => _done;
    public float Progress => _done ? 1f : 0f;

    public void Step(World world)
    {
        if (_done || world.Time.FrameCount <= _frame) return;
        world.EndOfFrame.Remove(this);
        Finish();
    }

    private void Finish()
    {
        _done = true;
        _completion();
    }
}
