using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;

namespace Beatstair.Game.Autoplay;

/// <summary>Plays for the player (the demo mode, and the end-to-end checks): it watches what a player sees, the
/// body and the beats spawned ahead of it. On a zigzag stretch it taps the tap key in the frame where the body
/// stands closest to the next corner; on a line stretch it taps once the body is clear of the last line beat
/// when the next one lies on the other side. It never taps while the body is in a gate, nor while the level
/// waits or is over. Its tap is a tap on the play area, so every rule of a tap still applies; it reaches the
/// play area even under the loading overlay, which a level started for the player runs under at first. It
/// steps before the level controller moves the body.</summary>
public sealed class AutoPlayer : Component
{
    public const int StepOrder = PlayerInput.StepOrder - 10;

    /// <summary>Index in the laid-out beats of the next corner to turn at.</summary>
    private int m_target;
    private Vector3 m_lastBodyPos;

    protected override void OnUpdate()
    {
        if (!GameController.Active || !GameState.Of(World.Require()).LevelRunning) return;
        var game = GameController.Instance;
        var current = game.m_playerController.m_current;
        bool tap = current switch
        {
            ZigZagPlayer body => IsBestMoment(game.m_maploader, body),
            LinePLayer line => !game.m_playerController.lockTouch && ShouldSwapSide(game.m_maploader, line),
            _ => false,
        };
        if (!tap) return;
        PlayerInput.Tap();
    }

    /// <summary>Whether tapping now judges the next corner closer than waiting for the body's next step would.
    /// A tap comes late rather than never when a long frame carries the body past the best moment.</summary>
    private bool IsBestMoment(MapLoader map, ZigZagPlayer body)
    {
        var beats = map.m_beatsPos;
        int spawned = Math.Min(map.m_currentIndex, beats.Count);
        var pos = body.Transform.Position;
        var heading = body.Transform.Forward;
        // The body goes by the song's clock, slower than the frame's time in a slowed practice.
        float step = body.m_speed * Time.DeltaTime * (float)GameController.Instance.SongRate;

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

    /// <summary>How far past a line beat's z the body must be before it may leave that beat's side: the beat's
    /// hazard reaches 0.15 either side of it, and the body's radius is 0.2.</summary>
    public const float LineBeatClearance = 0.4f;

    /// <summary>Index in the laid-out beats from which the next line beat is looked for.</summary>
    private int m_lineTarget;

    /// <summary>Whether the next line beat lies on the other side of the centre line and the body is clear of
    /// the one before. Beats lie ever further along +Z, so those behind the body are passed over for good.</summary>
    private bool ShouldSwapSide(MapLoader map, LinePLayer body)
    {
        if (body.m_sign == 0f) return false;
        var beats = map.m_beatsPos;
        int spawned = Math.Min(map.m_currentIndex, beats.Count);
        float z = body.Transform.Position.Z;
        if (m_lineTarget > spawned || (m_lineTarget < beats.Count && m_lineTarget > 0 && beats[m_lineTarget - 1].pos.Z > z + LineBeatClearance))
            m_lineTarget = 0;
        while (m_lineTarget < spawned && beats[m_lineTarget].pos.Z < z - LineBeatClearance) m_lineTarget++;
        if (m_lineTarget >= spawned) return false;
        var next = beats[m_lineTarget];
        if (next.beat.type != TypePoint.Line || next.pos.Z < z + LineBeatClearance) return false;
        return next.side != body.m_sign;
    }

    private static int FirstCornerAhead(List<BeatPos> beats, int spawned, Vector3 pos, Vector3 heading, float step)
    {
        for (int i = 0; i < spawned; i++)
            if (beats[i].beat.type == TypePoint.ZigZag && Vector3.Dot(beats[i].pos - pos, heading) > step * 0.5f) return i;
        return spawned;
    }
}
