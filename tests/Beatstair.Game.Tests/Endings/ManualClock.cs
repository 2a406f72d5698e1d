using Beatstair.Engine;
using Beatstair.Game.Players;

namespace Beatstair.Game.Tests.Endings;

/// <summary>A local clock that moves only when told, put in place of the lives clock's provider of the world
/// the test runs; it goes with that world.</summary>
internal sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _utcNow = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    public ManualClock() => LocalClock.Of(World.Require()).Provider = this;

    public DateTime Now => _utcNow.LocalDateTime;

    public override DateTimeOffset GetUtcNow() => _utcNow;

    public void Advance(TimeSpan by) => _utcNow += by;

    public void AdvanceMinutes(double minutes) => Advance(TimeSpan.FromMinutes(minutes));
}
