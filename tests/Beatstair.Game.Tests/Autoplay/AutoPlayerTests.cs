/*
 * Plays a short zigzag song with autoplay on and checks where the body turns. Turns steps the
 * scene frame by frame and records the position before each frame in which the body's sign flips;
 * the tests compare these positions with the corners in the map, or expect none while the game
 * waits or is paused.
 */
using System.Numerics;
using Beatstair.Game.Config;
using Beatstair.Game.Map;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Autoplay;

/// <summary>Autoplay in the game scene: when it taps, and that its taps go through the game's own rules.</summary>
public sealed class AutoPlayerTests : IDisposable
{
    /// <summary>Legs of 6, 3, 6, 2.4 and 6.6 units at the body's speed.</summary>
    private static readonly string Song = TestSongs.Beats(
        (1f, TypePoint.ZigZag), (1.5f, TypePoint.ZigZag), (2.5f, TypePoint.ZigZag), (2.9f, TypePoint.ZigZag), (4f, TypePoint.ZigZag));

    private readonly PlayScene _scene = new(Song, new GameOptions { Autoplay = true });

    public void Dispose() => _scene.Dispose();

    /// <summary>Runs the frames and notes where the body stood when it turned (taps come before the body's step).</summary>
    private List<Vector3> Turns(int frames)
    {
        var turns = new List<Vector3>();
        var body = _scene.ZigZag;
        for (int i = 0; i < frames; i++)
        {
            var before = body.Transform.Position;
            float sign = body.m_sign;
            _scene.Frames();
            // The sign is compared only between frames, so two turns within one frame would cancel
            // out and go unrecorded.
            if (body.m_sign != sign) turns.Add(before);
        }
        return turns;
    }

    [Fact]
    public void Autoplay_turns_within_half_a_step_of_every_corner_in_order()
    {
        _scene.Running();

        // The legs add up to 24 units. Half a step is 0.05, so a frame covers 0.1 and the last
        // corner comes after about 240 frames.
        var turns = Turns(300);

        var corners = _scene.Map.m_beatsPos.Take(5).Select(b => b.pos).ToArray();
        Assert.Equal(corners.Length, turns.Count);
        for (int i = 0; i < corners.Length; i++)
            Assert.True(Vector3.Distance(corners[i], turns[i]) <= 0.05f + 1e-4f, $"corner {i} at {corners[i]}, turned at {turns[i]}");
    }

    [Fact]
    public void Autoplay_does_not_tap_before_the_touch_nor_while_paused()
    {
        _scene.Waiting();
        Assert.Empty(Turns(120));

        _scene.Running();
        // Moves the body off its starting place first, so the later position check shows a halt in
        // mid-run.
        Turns(30);
        GameWorld.Screen<Players.TouchToStart>().Show();
        var held = _scene.ZigZag.Transform.Position;

        Assert.Empty(Turns(200));
        Assert.Equal(held, _scene.ZigZag.Transform.Position);
    }

    [Fact]
    public void After_a_jump_back_to_the_start_autoplay_looks_for_the_first_corner_again()
    {
        _scene.Running();
        // About 15 units of travel, past the corners at 6 and 9, so a corner index kept from this
        // run would miss them after the jump back.
        Turns(150);

        _scene.Game.OnBackToHome();
        _scene.Waiting().Running();
        var turns = Turns(300);

        Assert.Equal(5, turns.Count);
        Assert.True(Vector3.Distance(_scene.Map.m_beatsPos[0].pos, turns[0]) <= 0.05f + 1e-4f, $"turned first at {turns[0]}");
    }
}
