namespace Beatstair.Game.Players;

/// <summary>The local date and time the lives clock reads. Tests and scripted runs put their own provider
/// in place before the game scene loads, so no life depends on the wall clock there.</summary>
public static class LocalClock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    /// <summary>The present local date and time.</summary>
    public static DateTime Now => Provider.GetUtcNow().LocalDateTime;
}
