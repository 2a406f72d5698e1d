using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;

namespace Beatstair.Game.Autoplay;

/// <summary>Plays for the player (the demo mode, and the end-to-end checks): it watches what a player sees, the
/// zigzag body and the beats spawned ahead of it, and taps the tap key in the frame where the body stands
/// closest to the next corner. The tap goes through the input like a player's key, so every rule still
/// applies. It steps before the play area reads the keys.</summary>
public sealed class AutoPlayer : Component
{
    public const int StepOrder = PlayerInput.StepOrder - 10;
    public const Key TapKey = Key.Space;

    /// <summary>Index in the laid-out beats of the next corner to turn at.</summary>
    private int m_target;
    private Vector3 m_lastBodyPos;
    private bool m_holding;

    protected override void OnUpdate()
    {
        var input = World.Require().Input;
        if (m_holding)
        {
            input.ReleaseKey(TapKey);
            m_holding = false;
        }
        if (!GameController.Active) return;
        var game = GameController.Instance;
        if (!game.m_start || game.m_isPause || game.m_over || game.m_finished) return;
        if (game.m_playerController.m_current is not ZigZagPlayer body) return;
        if (!IsBestMoment(game.m_maploader, body)) return;
        input.PressKey(TapKey);
        m_holding = true;
    }

    /// <summary>Whether tapping now judges the next corner closer than waiting for the body's next step would.
    /// A tap comes late rather than never when a long frame carries the body past the best moment.</summary>
    private bool IsBestMoment(MapLoader map, ZigZagPlayer body)
    {
        var beats = map.m_beatsPos;
        int spawned = Math.Min(map.m_currentIndex, beats.Count);
        var pos = body.Transform.Position;
        var heading = body.Transform.Forward;
        float step = body.m_speed * Time.DeltaTime;

        // A body that jumped (a new level, a revive at a checkpoint) looks for its next corner afresh.
        float jump = Vector3.Distance(pos, m_lastBodyPos);
        m_lastBodyPos = pos;
        if (jump > 4f * step + 0.01f || m_target > spawned) m_target = FirstCornerAhead(beats, spawned, pos, heading, step);

        while (m_target < spawned)
        {
            var beat = beats[m_target];
            if (beat.beat.type != TypePoint.ZigZag)
            {
                m_target++;
                continue;
            }
            if (Vector3.Dot(beat.pos - pos, heading) > step * 0.5f) return false;
            m_target++;
            return true;
        }
        return false;
    }

    private static int FirstCornerAhead(List<BeatPos> beats, int spawned, Vector3 pos, Vector3 heading, float step)
    {
        for (int i = 0; i < spawned; i++)
            if (beats[i].beat.type == TypePoint.ZigZag && Vector3.Dot(beats[i].pos - pos, heading) > step * 0.5f) return i;
        return spawned;
    }
}
