using Beatstair.Game.Players;

namespace Beatstair.Game.Tests.Endings;

/// <summary>A local clock that moves only when told, put in place of the lives clock's provider for one
/// test and taken away after it.</summary>
internal sealed class ManualClock : TimeProvider, IDisposable
{
    private readonly TimeProvider _previous = LocalClock.Provider;
    private DateTimeOffset _utcNow = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    public ManualClock() => LocalClock.Provider = this;

    public DateTime Now => _utcNow.LocalDateTime;

    public override DateTimeOffset GetUtcNow() => _utcNow;

    public void Advance(TimeSpan by) => _utcNow += by;

    public void AdvanceMinutes(double minutes) => Advance(TimeSpan.FromMinutes(minutes));

    public void Dispose() => LocalClock.Provider = _previous;
}
