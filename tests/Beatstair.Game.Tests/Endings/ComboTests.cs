/*
 * Calls OnCombo on a running level and checks the two things it sets going: new target colours
 * with m_isChangeColor, and the pillar effect at the given point. The choice of a set is checked
 * straight after the call, the fade and the life of the effect by advancing frames. The judged
 * count is the number of entries in the map's m_beatsPassed, so a test sets it by filling that
 * list. Ground and Background read the shared materials back from the map's objects.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Beatstair.Game.Map;

namespace Beatstair.Game.Tests.Endings;

/// <summary>The colour rewards of Perfects: which colour set starts, the effect that goes with it, and the fade
/// of the shared ground and background materials toward the set.</summary>
public sealed class ComboTests : IDisposable
{
    private static readonly Vector3 At = new(150f, 0f, 150f);

    private readonly EndsScene _ends = new EndsScene().Running();

    public void Dispose() => _ends.Dispose();

    /// <summary>
    /// The same beat is added again and again, because the cases differ in the number of entries
    /// and not in what they hold.
    /// </summary>
    private void JudgedBeats(int count)
    {
        var beat = new BeatPos(new BeatData(1f, TypePoint.ZigZag), Vector3.Zero);
        for (int i = 0; i < count; i++) _ends.Map.m_beatsPassed.Add(new BeatPassed(beat, TapType.Perfect));
    }

    private Material Ground => _ends.Map.m_zigzagGround!.GetComponent<MeshRenderer>()!.SharedMaterial!;

    private Material Background => _ends.Map.m_background!.GetComponent<MeshRenderer>()!.SharedMaterial!;

    /// <summary>
    /// A set of -1 means that no change starts. The combo is looked at first: a multiple of 10
    /// gives set 0 without the effect. Otherwise the judged count decides, a multiple of 23 giving
    /// set 2 before a multiple of 19 gives set 1, so 46 = 2 x 23 leads to set 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, true)] // the first Perfect of a level: 0 is a multiple of 19
    [InlineData(10, 9, 0, false)] // the tenth in a row: its own effect comes from the player controller
    [InlineData(20, 19, 0, false)] // a multiple of 10 goes before the judged count
    [InlineData(3, 19, 1, true)]
    [InlineData(3, 23, 2, true)]
    [InlineData(7, 46, 2, true)]
    [InlineData(4, 437, 1, true)] // 19 x 23: the second set wins
    [InlineData(3, 5, -1, false)]
    [InlineData(11, 20, -1, false)]
    public void A_Perfect_starts_a_colour_set_by_its_combo_or_the_judged_count(int combo, int judged, int set, bool effect)
    {
        var game = _ends.Game;
        JudgedBeats(judged);
        var before = (game.m_color, game.m_backgroundColor);

        game.OnCombo(combo, At);

        Assert.Equal(set >= 0, game.m_isChangeColor);
        if (set >= 0)
        {
            Assert.Equal(_ends.Map.m_listColor[set], game.m_color);
            Assert.Equal(_ends.Map.m_listBackgroundColor[set], game.m_backgroundColor);
        }
        else
        {
            Assert.Equal(before, (game.m_color, game.m_backgroundColor));
        }
        Assert.Equal(effect ? 1 : 0, _ends.Scene.ActiveAt("ArcanePillarBlast", At));
    }

    [Fact]
    public void The_effect_of_a_colour_change_goes_after_two_seconds()
    {
        _ends.Game.OnCombo(1, At);

        // The two checks, after 115 and 125 frames, lie on either side of the 120 that two seconds
        // take at 60 frames a second.
        _ends.Frames(115);
        Assert.Equal(1, _ends.Scene.ActiveAt("ArcanePillarBlast", At));
        _ends.Frames(10);
        Assert.Equal(0, _ends.Scene.ActiveAt("ArcanePillarBlast", At));
    }

    [Fact]
    public void The_shared_materials_close_a_fifth_of_the_gap_each_frame_until_they_arrive()
    {
        var game = _ends.Game;
        var ground = Ground.Color;
        var target = _ends.Map.m_listColor[1];

        game.OnCombo(1, At);
        _ends.Frames();

        Assert.True(Color4.Approximately(Color4.Lerp(ground, target, 0.2f), Ground.Color));
        // Each frame leaves 0.8 of the gap, which shrinks it without ever making it zero by that
        // rule alone. A cleared m_isChangeColor therefore shows that a near enough colour counts
        // as arrived.
        _ends.Frames(300);
        Assert.False(game.m_isChangeColor);
        Assert.True(Color4.Approximately(target, Ground.Color));
        Assert.True(Color4.Approximately(_ends.Map.m_listBackgroundColor[1], Background.Color));
    }

    [Fact]
    public void A_new_colour_set_replaces_the_targets_of_a_change_in_progress()
    {
        var game = _ends.Game;
        game.OnCombo(1, At);
        _ends.Frames(3);

        // Combo 1 chose set 1 and combo 10 chooses set 0. After three frames about half of the
        // first gap is left (0.8 cubed is 0.512), so the first fade is still under way here.
        game.OnCombo(10, At);
        _ends.Frames(300);

        Assert.True(Color4.Approximately(_ends.Map.m_listColor[0], Ground.Color));
        Assert.True(Color4.Approximately(_ends.Map.m_listBackgroundColor[0], Background.Color));
    }
}
