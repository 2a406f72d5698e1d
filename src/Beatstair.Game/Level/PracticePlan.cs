namespace Beatstair.Game.Level;

/// <summary>What a practice run was asked for: where it starts, an optional stretch to loop, and the speed the
/// song plays at. A practice run has no fail, spends no lives and stores nothing.</summary>
/// <param name="FromSeconds">The run starts at the checkpoint at or before this second of the song.</param>
/// <param name="LoopToSeconds">When set, the stretch from the start up to this second plays again and again;
/// none plays on to the song's end.</param>
/// <param name="Speed">The song's rate: one of <see cref="Speeds"/>, 1 for full speed.</param>
public readonly record struct PracticePlan(double FromSeconds, double? LoopToSeconds = null, double Speed = 1.0)
{
    /// <summary>The speeds a player can pick, fastest first.</summary>
    public static readonly IReadOnlyList<double> Speeds = [1.0, 0.9, 0.75, 0.5];

    /// <summary>Practice from the song's start, once through, at full speed.</summary>
    public static PracticePlan FromStart => new(0);
}
