using System.Diagnostics;
using System.Text.Json;
using Beatstair.Engine;
using Beatstair.Game.Autoplay;

namespace Beatstair.Desktop.Hosting;

/// <summary>Measures a run: frames, simulated, wall and CPU seconds, allocation per frame, collections,
/// simulation speed, peak memory, pool copies made in play and the time from process start to the menu, written
/// as one JSON object at exit. Allocation is averaged over the frames in which a level runs from the frame's
/// start to its end (the frame that starts a run carries the run's start, the one that ends it its end), or,
/// when none ran, over the frames after the warm-up.</summary>
public sealed class RunStatistics
{
    /// <summary>Frames left out of the warm figures: loading, first-use compilation, caches filling.</summary>
    public const int WarmUpFrames = 120;

    private readonly Process _process = Process.GetCurrentProcess();
    private readonly Stopwatch _wall = new();
    private readonly int[] _collectionsAtStart = new int[3];
    private readonly int[] _collections = new int[3];
    private long _frameStartBytes;
    private bool _runningAtFrameStart;
    private int _poolCopiesAtFrameStart;
    private long _poolCopiesInLevel;
    private long _frames;
    private long _levelFrames, _levelBytes;
    private long _warmFrames, _warmBytes;
    private TimeSpan _loopCpuAtWarm;
    private double _simAtWarm;
    private TimeSpan _cpuAtEnd;
    private TimeSpan _loopCpuAtEnd;
    private double _simSeconds;
    private double _simSecondsAtLoopStart;
    private TimeSpan _loopCpuAtStart;
    private DateTime _processStartUtc;
    private double _startToLoopSeconds;
    private double? _startToMenuSeconds;
    private long _peakWorkingSet;
    private IGameState? _game;

    public void Start(World world)
    {
        _game = GameState.Of(world);
        for (int g = 0; g < 3; g++) _collectionsAtStart[g] = GC.CollectionCount(g);
        _loopCpuAtStart = LoopCpuClock.Now(_process);
        _simSecondsAtLoopStart = world.Time.UnscaledTime;
        // Read once here: the first read of the start time parses the process's status.
        _processStartUtc = _process.StartTime.ToUniversalTime();
        _startToLoopSeconds = (DateTime.UtcNow - _processStartUtc).TotalSeconds;
        _wall.Start();
    }

    public void BeginFrame()
    {
        _runningAtFrameStart = _game!.LevelRunning;
        _poolCopiesAtFrameStart = _game!.PoolCopiesMade;
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame(World world)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStartBytes;
        _frames++;
        if (_startToMenuSeconds is null && _game!.MenuShown)
            _startToMenuSeconds = (DateTime.UtcNow - _processStartUtc).TotalSeconds;
        if (_runningAtFrameStart && _game!.LevelRunning)
        {
            _levelFrames++;
            _levelBytes += bytes;
            _poolCopiesInLevel += _game!.PoolCopiesMade - _poolCopiesAtFrameStart;
        }
        else if (_frames > WarmUpFrames)
        {
            _warmFrames++;
            _warmBytes += bytes;
        }
        if (_frames == WarmUpFrames)
        {
            _loopCpuAtWarm = LoopCpuClock.Now(_process);
            _simAtWarm = world.Time.UnscaledTime;
        }
    }

    public void Stop(World world)
    {
        _wall.Stop();
        _loopCpuAtEnd = LoopCpuClock.Now(_process);
        _cpuAtEnd = CpuTime();
        _peakWorkingSet = _process.PeakWorkingSet64;
        _simSeconds = world.Time.UnscaledTime;
        for (int g = 0; g < 3; g++) _collections[g] = GC.CollectionCount(g) - _collectionsAtStart[g];
    }

    /// <summary>Simulated seconds per processor second of the frame loop's thread after the warm-up (the whole
    /// loop for short runs). The runtime's background threads (compilation, collection) are not the loop's work.</summary>
    public double SimSpeed
    {
        get
        {
            bool warm = _frames > WarmUpFrames;
            double sim = _simSeconds - (warm ? _simAtWarm : _simSecondsAtLoopStart);
            double cpu = LoopCpuSeconds(warm);
            return cpu > 0 ? sim / cpu : 0;
        }
    }

    private double LoopCpuSeconds(bool afterWarmUp) => (_loopCpuAtEnd - (afterWarmUp ? _loopCpuAtWarm : _loopCpuAtStart)).TotalSeconds;

    /// <summary>Seconds from the start of the process to the first frame: the runtime, the window and the engine
    /// made ready.</summary>
    public double StartToLoopSeconds => _startToLoopSeconds;

    /// <summary>Seconds from the start of the process to the end of the first frame that showed the main menu;
    /// none when the menu never showed.</summary>
    public double? StartToMenuSeconds => _startToMenuSeconds;

    /// <summary>The most physical memory the process held at once, in megabytes (1024 x 1024 bytes).</summary>
    public double PeakWorkingSetMB => _peakWorkingSet / (1024.0 * 1024.0);

    public double AllocatedBytesPerFrame =>
        _levelFrames > 0 ? (double)_levelBytes / _levelFrames
        : _warmFrames > 0 ? (double)_warmBytes / _warmFrames
        : 0;

    /// <summary>Copies the pools had to make because none was free, in the frames counted as a running level.</summary>
    public long PoolCopiesInLevel => _poolCopiesInLevel;

    public void Write(Stream output)
    {
        using var json = new Utf8JsonWriter(output);
        json.WriteStartObject();
        json.WriteNumber("frames", _frames);
        json.WriteNumber("simSeconds", Math.Round(_simSeconds, 6));
        json.WriteNumber("wallSeconds", Math.Round(_wall.Elapsed.TotalSeconds, 6));
        json.WriteNumber("cpuSeconds", Math.Round(_cpuAtEnd.TotalSeconds, 6));
        json.WriteNumber("loopCpuSeconds", Math.Round(LoopCpuSeconds(afterWarmUp: false), 6));
        json.WriteNumber("allocatedBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 1));
        json.WriteString("allocationFrames", _levelFrames > 0 ? "level" : "afterWarmUp");
        json.WriteNumber("levelFrames", _levelFrames);
        json.WriteNumber("poolCopiesMadeInLevel", _poolCopiesInLevel);
        json.WritePropertyName("gcCollections");
        json.WriteStartObject();
        json.WriteNumber("gen0", _collections[0]);
        json.WriteNumber("gen1", _collections[1]);
        json.WriteNumber("gen2", _collections[2]);
        json.WriteEndObject();
        json.WriteNumber("simSpeed", Math.Round(SimSpeed, 1));
        json.WriteNumber("peakWorkingSetMB", Math.Round(PeakWorkingSetMB, 1));
        json.WriteNumber("startToLoopSeconds", Math.Round(_startToLoopSeconds, 3));
        if (_startToMenuSeconds is { } menu) json.WriteNumber("startToMenuSeconds", Math.Round(menu, 3));
        else json.WriteNull("startToMenuSeconds");
        WriteDrift(json);
        json.WritePropertyName("result");
        WriteResult(json);
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>The body's drift from the heard song over the level played last; null when no level ran.</summary>
    private void WriteDrift(Utf8JsonWriter json)
    {
        if (_game?.Drift is { Count: > 0 } drift) drift.WriteStatsJson(json);
        else
        {
            json.WriteNull(Engine.Audio.DriftStats.StatsKey);
            json.WriteNull(Engine.Audio.DriftStats.OldStatsKey);
        }
    }

    private void WriteResult(Utf8JsonWriter json)
    {
        IReadOnlyDictionary<string, object?>? result = null;
        try
        {
            result = _game?.Result();
        }
        catch (Exception e)
        {
            // The statistics must still be written when the game's report fails.
            Engine.Platform.Log.Error($"Statistics: the game's result could not be read: {e.Message}");
        }
        if (result is null)
        {
            json.WriteNullValue();
            return;
        }
        json.WriteStartObject();
        foreach (var (key, value) in result)
        {
            json.WritePropertyName(key);
            WriteValue(json, key, value);
        }
        json.WriteEndObject();
    }

    /// <summary>The plain values a result holds, written without reflection; anything else is written as its
    /// text, with a log line, rather than lost.</summary>
    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string text: json.WriteStringValue(text); break;
            case bool flag: json.WriteBooleanValue(flag); break;
            case int or long or short or sbyte or byte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case ulong whole: json.WriteNumberValue(whole); break;
            case float single: json.WriteNumberValue(single); break;
            case double number: json.WriteNumberValue(number); break;
            case decimal exact: json.WriteNumberValue(exact); break;
            case IReadOnlyList<float> numbers:
                json.WriteStartArray();
                foreach (float number in numbers) json.WriteNumberValue(Math.Round(number, 3));
                json.WriteEndArray();
                break;
            default:
                Engine.Platform.Log.Error($"Statistics: the result's \"{key}\" is a {value.GetType().Name}, written as its text");
                json.WriteStringValue(value.ToString());
                break;
        }
    }

    private TimeSpan CpuTime()
    {
        _process.Refresh();
        return _process.TotalProcessorTime;
    }
}
