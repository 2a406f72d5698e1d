using System.Runtime;

namespace Beatstair.Desktop.Hosting;

/// <summary>Keeps the garbage collector from blocking for a full collection while a level runs, and gives
/// back the mode it found when the level stops. Sustained low latency needs the concurrent collector; where
/// the runtime has it off, the short-term low-latency mode stands in.</summary>
public sealed class PlayCollectorMode : IDisposable
{
    private GCLatencyMode _before;
    private bool _entered;

    /// <summary>The mode in force while a level runs, once one has run.</summary>
    public GCLatencyMode? PlayMode { get; private set; }

    /// <summary>Called once a frame with whether a level is being played; acts only on a change.</summary>
    public void Update(bool levelRunning)
    {
        if (levelRunning == _entered) return;
        _entered = levelRunning;
        if (levelRunning) Enter();
        else GCSettings.LatencyMode = _before;
    }

    private void Enter()
    {
        _before = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        if (GCSettings.LatencyMode != GCLatencyMode.SustainedLowLatency) GCSettings.LatencyMode = GCLatencyMode.LowLatency;
        PlayMode = GCSettings.LatencyMode;
    }

    public void Dispose() => Update(false);
}
