using System.Runtime;
using Beatstair.Desktop.Hosting;

namespace Beatstair.EndToEnd.Tests.Units;

/// <summary>The collector's latency mode follows the level: low latency while it runs, the mode found before
/// once it stops, and nothing changed by repeated reports of the same state.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class PlayCollectorModeTests : IDisposable
{
    private readonly GCLatencyMode _original = GCSettings.LatencyMode;

    public void Dispose() => GCSettings.LatencyMode = _original;

    [Fact]
    public void A_running_level_lowers_the_latency_and_stopping_gives_the_old_mode_back()
    {
        GCSettings.LatencyMode = GCLatencyMode.Interactive;
        var mode = new PlayCollectorMode();

        mode.Update(false);
        Assert.Equal(GCLatencyMode.Interactive, GCSettings.LatencyMode);
        Assert.Null(mode.PlayMode);

        mode.Update(true);
        mode.Update(true);
        Assert.Contains(GCSettings.LatencyMode, new[] { GCLatencyMode.SustainedLowLatency, GCLatencyMode.LowLatency });
        Assert.Equal(GCSettings.LatencyMode, mode.PlayMode);

        mode.Update(false);
        Assert.Equal(GCLatencyMode.Interactive, GCSettings.LatencyMode);
    }

    [Fact]
    public void Disposing_during_a_level_gives_the_old_mode_back()
    {
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        var mode = new PlayCollectorMode();
        mode.Update(true);

        mode.Dispose();

        Assert.Equal(GCLatencyMode.Batch, GCSettings.LatencyMode);
    }
}
