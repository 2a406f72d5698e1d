using Beatstair.Engine;

namespace Beatstair.Game.Players;

/// <summary>The local date and time the lives clock reads, one per world. Tests put their own provider in
/// place, so no life depends on the wall clock there.</summary>
public sealed class LocalClock
{
    public TimeProvider Provider { get; set; } = TimeProvider.System;

    public static LocalClock Of(World world) => world.Service<LocalClock>();

    /// <summary>The present local date and time in the world that runs on this frame thread.</summary>
    public static DateTime Now => Of(World.Require()).Provider.GetUtcNow().LocalDateTime;
}
