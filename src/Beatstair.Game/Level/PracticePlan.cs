using Beatstair.Game.Map;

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

    /// <summary>The beat a practice from <paramref name="seconds"/> starts on: the last of the song's opening zigzag
    /// stretch at or before that second, with a beat after it to head for; 0 (the song's own start) when there is
    /// none, or when the song opens on a line stretch.</summary>
    public static int StartBeat(IReadOnlyList<BeatData> beats, double seconds)
    {
        if (beats.Count == 0 || beats[0].type != TypePoint.ZigZag) return 0;
        int chosen = 0;
        for (int i = 0; i + 1 < beats.Count; i++)
        {
            if (beats[i].type != TypePoint.ZigZag || beats[i].time > seconds) break;
            chosen = i;
        }
        return chosen;
    }
}
