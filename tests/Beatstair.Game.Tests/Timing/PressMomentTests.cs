using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Game.Audio;
using Beatstair.Game.Audio.Calibration;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Widgets;

namespace Beatstair.Game.Tests.Timing;

/// <summary>A level judges a tap at the moment of its press, not at the frame that sees it, and draws the body
/// ahead by the visual offset without moving it; both offsets are nudged and stored on the touch-to-start screen
/// and used by the level that follows.</summary>
public sealed class PressMomentTests : IDisposable
{
    private const float Speed = 6f;

    private static readonly string Corners = TestSongs.Beats((1f, TypePoint.ZigZag), (2f, TypePoint.ZigZag), (3f, TypePoint.ZigZag));

    private readonly PlayScene _scene = new(Corners);

    public void Dispose() => _scene.Dispose();

    private static double SongPosition => SoundFx.Instance.m_audioSource!.PrecisePosition;

    private void PlayTo(double seconds)
    {
        while (SongPosition < seconds - 1e-6) _scene.Frames();
    }

    /// <summary>The corner is at 1 s; Perfect is within 30 ms (0.18 units), Great within 41.7 ms. Each press lies
    /// inside the frame after the one the body stands at, where that frame alone would give another verdict.</summary>
    public static TheoryData<string, double, TapType, TapTiming> Presses => new()
    {
        { "exactly on the corner, a frame after the body's moment", 1.0, TapType.Perfect, TapTiming.OnTime },
        { "32 ms late: by its frame (17 ms) it would be a Perfect", 1.032, TapType.Great, TapTiming.Late },
        { "25 ms early: by its frame (33 ms) it would be a Great", 0.975, TapType.Perfect, TapTiming.OnTime },
        { "38 ms early, in the same frame as one 25 ms early would be", 0.962, TapType.Great, TapTiming.Early },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_tap_is_judged_and_turns_where_the_body_was_at_its_press(string because, double pressSong, TapType expected, TapTiming timing)
    {
        _scene.Running();
        // The last frame whose moment is before the press: the press comes within the next one.
        while (SongPosition + GameWorld.Step < pressSong - 1e-9) _scene.Frames();
        double standsAt = _scene.Game.SongClock.JudgeTime;
        double readAt = _scene.World.World.Time.UnscaledTime;

        _scene.World.Frame(input => input.PressKey(Key.Space, readAt + (pressSong - standsAt)));

        var judged = _scene.Map.m_beatsPassed;
        Assert.True(judged.Count == 1, $"{because}: {judged.Count} judged");
        Assert.True(expected == judged[0].TapType, because);
        Assert.True(timing == _scene.ZigZag.LastTiming, because);
        // It turned onto +X where it stood at the press, and ran on from there to the frame's moment.
        var body = _scene.ZigZag.Transform.Position;
        Assert.Equal((float)(pressSong * Speed), body.Z, 3);
        Assert.Equal((float)((_scene.Game.SongClock.JudgeTime - pressSong) * Speed), body.X, 3);
    }

    [Fact]
    public void A_press_without_a_time_is_judged_where_the_body_stands()
    {
        _scene.Running();
        PlayTo(1.0 + 2 * GameWorld.Step);
        float z = _scene.ZigZag.Transform.Position.Z;

        _scene.World.Frame(input => input.PressKey(Key.Space));

        Assert.Equal(TapType.Great, _scene.Map.m_beatsPassed[0].TapType);
        Assert.Equal(z, _scene.ZigZag.Transform.Position.Z, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(-20)]
    public void The_visual_offset_draws_the_running_body_and_camera_ahead_and_moves_nothing_else(int visualMs)
    {
        VisualOffsetSetting.Write(visualMs);
        _scene.Running();
        PlayTo(0.5);

        var ahead = new Vector3(0f, 0f, visualMs / 1000f * Speed);
        Assert.Equal((float)(SongPosition * Speed), _scene.ZigZag.Transform.Position.Z, 4);
        Assert.True(Vector3.Distance(ahead, _scene.ZigZag.Transform.DrawOffset) < 1e-4, $"{_scene.ZigZag.Transform.DrawOffset}");
        Assert.True(Vector3.Distance(ahead, _scene.Game.m_follow.Transform.DrawOffset) < 1e-4, $"{_scene.Game.m_follow.Transform.DrawOffset}");

        _scene.Game.OnBackToHome();
        _scene.Frames();
        Assert.Equal(Vector3.Zero, _scene.ZigZag.Transform.DrawOffset);
        Assert.Equal(Vector3.Zero, _scene.Game.m_follow.Transform.DrawOffset);
    }

    /// <summary>Nudges on the touch-to-start screen: each press moves its offset 2 ms, stored at once and shown; the
    /// level that starts then runs on them.</summary>
    [Theory]
    [InlineData(3, 0, 5, 0, 6, 10)]
    [InlineData(0, 2, 0, 1, -4, -2)]
    [InlineData(1, 1, 2, 2, 0, 0)]
    public void Offsets_nudged_before_a_level_are_stored_shown_and_used_by_it(int audioUp, int audioDown, int visualUp, int visualDown,
        int audioMs, int visualMs)
    {
        _scene.Waiting();
        var touch = GameWorld.Screen<TouchToStart>();
        var audio = touch.m_audioNudge!;
        var visual = touch.m_visualNudge!;
        Press(audio.m_plus!, audioUp);
        Press(audio.m_minus!, audioDown);
        Press(visual.m_plus!, visualUp);
        Press(visual.m_minus!, visualDown);

        Assert.Equal((audioMs, visualMs), (AudioOffsetSetting.Read(), VisualOffsetSetting.Read()));
        Assert.Equal($"Audio offset: {Signed(audioMs)} ms", audio.m_text!.Value);
        Assert.Equal($"Visual offset: {Signed(visualMs)} ms", visual.m_text!.Value);
        Assert.True(touch.m_content!.ActiveSelf, "a nudge is no touch: the screen still waits");

        touch.Touch();
        PlayTo(0.5);
        Assert.Equal(audioMs, _scene.Game.SongClock.OffsetMs, 6);
        Assert.Equal(visualMs / 1000f * Speed, _scene.ZigZag.Transform.DrawOffset.Z, 4);
    }

    private void Press(Engine.UI.Button button, int times)
    {
        for (int i = 0; i < times; i++)
        {
            button.Press();
            _scene.Frames();
        }
    }

    private static string Signed(int ms) => ms.ToString("+0;-0;0", System.Globalization.CultureInfo.InvariantCulture);
}
