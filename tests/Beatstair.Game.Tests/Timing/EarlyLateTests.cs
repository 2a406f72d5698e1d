using System.Numerics;
using Beatstair.Game.Audio;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Player;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Tests.Timing;

/// <summary>Early or late: which side of its beat a Great or Good fell on, told by the bodies, shown under the
/// judgement text and counted on the finished popup.</summary>
public sealed class EarlyLateTests : IDisposable
{
    private BodyWorld? _bodies;
    private PlayScene? _scene;

    public void Dispose()
    {
        _bodies?.Dispose();
        _scene?.Dispose();
    }

    /// <summary>The zigzag body tapped at an offset from the corner: along the heading it ran in, past is late and
    /// short of it early, whatever the heading; sideways tells neither.</summary>
    public static TheoryData<string, bool, Vector3, string, TapTiming> ZigZagTaps => new()
    {
        { "on the corner", false, Vector3.Zero, "Perfect 2", TapTiming.OnTime },
        { "0.1 past, still Perfect", false, new(0f, 0f, 0.1f), "Perfect 2", TapTiming.OnTime },
        { "0.2 past along +Z", false, new(0f, 0f, 0.2f), "Great 2", TapTiming.Late },
        { "0.2 short along +Z", false, new(0f, 0f, -0.2f), "Great 2", TapTiming.Early },
        { "0.4 short along +Z", false, new(0f, 0f, -0.4f), "Good 2", TapTiming.Early },
        { "0.2 past along +X", true, new(0.2f, 0f, 0f), "Great 2", TapTiming.Late },
        { "0.3 short along +X", true, new(-0.3f, 0f, 0f), "Good 2", TapTiming.Early },
        { "0.2 aside of a +Z run", false, new(0.2f, 0f, 0f), "Great 2", TapTiming.OnTime },
    };

    [Theory]
    [MemberData(nameof(ZigZagTaps))]
    public void A_zigzag_tap_is_early_or_late_by_the_heading_it_ran_in(string because, bool alongX, Vector3 offset, string judged, TapTiming timing)
    {
        _bodies = new BodyWorld();
        var body = _bodies.Body<ZigZagPlayer>();
        var corner = new Vector3(0f, 0f, 2f);
        // Heading +X: the next beat lies to the right and not ahead.
        body.ChangeDirection(corner + offset, alongX ? corner + offset + new Vector3(3f, 0f, 0f) : corner + offset + new Vector3(0f, 0f, 3f));
        body.CurrentPoint = BodyWorld.Point(corner);

        body.OnTouch();

        Assert.True(_bodies.Events.SequenceEqual([judged]), $"{because}: {string.Join(", ", _bodies.Events)}");
        Assert.Equal(timing, body.LastTiming);
    }

    public static TheoryData<float, string, TapTiming> LineContacts => new()
    {
        { 0f, "Perfect 2", TapTiming.OnTime },
        { 0.15f, "Great 2", TapTiming.Late },
        { -0.15f, "Great 2", TapTiming.Early },
        { -0.5f, "Good 2", TapTiming.Early },
        { float.NaN, "Good 2", TapTiming.OnTime },
    };

    [Theory]
    [MemberData(nameof(LineContacts))]
    public void A_line_contact_is_early_or_late_by_the_sign_of_the_difference_in_z(float dz, string judged, TapTiming timing)
    {
        _bodies = new BodyWorld();
        var body = _bodies.Body<LinePLayer>();
        body.CurrentPoint = BodyWorld.Point(Vector3.Zero);

        body.CalcPerfect(Vector3.Zero, new Vector3(0.4f, 0f, dz));

        Assert.True(_bodies.Events.SequenceEqual([judged]), string.Join(", ", _bodies.Events));
        Assert.Equal(timing, body.LastTiming);
    }

    private static readonly string Corners = TestSongs.Beats((1f, TypePoint.ZigZag), (2f, TypePoint.ZigZag), (3f, TypePoint.ZigZag));

    private PlayScene Running()
    {
        _scene = new PlayScene(Corners);
        return _scene.Running();
    }

    private void TapAt(double songSeconds)
    {
        var source = SoundFx.Instance.m_audioSource!;
        while (source.PrecisePosition < songSeconds - 1e-6) _scene!.Frames();
        _scene!.Controller.Touch();
    }

    private static IEnumerable<TimingLabel> ShownLabels()
    {
        var hud = GameWorld.Screen<UIGame>();
        foreach (var child in hud.m_judgementRoot!.Children)
            if (child.Owner.ActiveSelf && child.Owner.GetComponent<TimingLabel>() is { } label) yield return label;
    }

    /// <summary>2 frames late at the first corner leaves the body 0.2 past it on the next leg, so a tap on time at
    /// the second corner comes 0.2 short of it: late, then early.</summary>
    [Fact]
    public void Under_a_Great_or_Good_the_HUD_says_early_or_late()
    {
        Running();
        TapAt(1.0 + 2 / 60.0);
        var late = Assert.Single(ShownLabels());
        Assert.Equal(TapTiming.Late, late.Shown);
        Assert.Equal("late", late.m_text!.Value);
        Assert.True(late.m_text.SceneObject.ActiveSelf);

        TapAt(2.0);
        var labels = ShownLabels().ToList();
        Assert.Equal(2, labels.Count);
        var early = labels.Single(l => !ReferenceEquals(l, late));
        Assert.Equal(TapTiming.Early, early.Shown);
        Assert.Equal("early", early.m_text!.Value);
        Assert.True(early.m_text.SceneObject.ActiveSelf);
    }

    /// <summary>Judgement texts are used again: a Perfect after a late Great clears the label it may inherit.</summary>
    [Fact]
    public void Under_a_Perfect_the_HUD_says_nothing()
    {
        Running();
        TapAt(1.0);
        var label = Assert.Single(ShownLabels());
        Assert.Equal(TapTiming.OnTime, label.Shown);
        Assert.False(label.m_text!.SceneObject.ActiveSelf);
    }

    /// <summary>Late at the first corner, so the second tap on time is early, and the third on time late again.</summary>
    [Fact]
    public void The_finished_popup_counts_the_early_and_the_late()
    {
        var scene = Running();
        TapAt(1.0 + 2 / 60.0);
        TapAt(2.0);
        TapAt(3.0);
        Assert.Equal(3, scene.Map.m_beatsPassed.Count);
        Assert.Equal((1, 2), (scene.Game.EarlyCount, scene.Game.LateCount));

        var popup = GameWorld.Screen<FinishedPopup>();
        for (int i = 0; i < 600 && popup.m_earlyLateText!.Value.Length == 0; i++) scene.Frames();
        Assert.True(scene.Game.m_finished);
        Assert.Equal("early 1  ·  late 2", popup.m_earlyLateText!.Value);
    }

    /// <summary>A revive drops the records of the beats after its checkpoint off the end of the judged list (the
    /// Perfect, Great and Good counts then leave them out) and they are judged again: early and late count only
    /// the judgement that stands.</summary>
    [Fact]
    public void A_line_beat_played_again_after_a_revive_counts_once_by_its_last_judgement()
    {
        _scene = new PlayScene(TestSongs.Beats((1f, TypePoint.Line), (2f, TypePoint.Line), (3f, TypePoint.Line)));
        _scene.Running();
        var line = _scene.Line;
        var judged = _scene.Map.m_beatsPassed;
        void Contact(int beat, float dz)
        {
            line.CurrentPoint = PlayScene.Point(Vector3.Zero, _scene.Map.m_beatsPos[beat].beat.time, TypePoint.Line);
            line.CalcPerfect(Vector3.Zero, new Vector3(0.4f, 0f, dz));
        }

        Contact(0, 0.15f);
        Contact(1, -0.15f);
        Contact(2, 0.15f);
        Assert.Equal((1, 2), (_scene.Game.EarlyCount, _scene.Game.LateCount));

        judged.RemoveRange(1, 2);
        Contact(1, 0f);
        Contact(2, -0.5f);

        Assert.Equal([TapType.Great, TapType.Perfect, TapType.Good], judged.Select(j => j.TapType));
        Assert.Equal((1, 1), (_scene.Game.EarlyCount, _scene.Game.LateCount));
    }

    [Fact]
    public void A_fresh_run_counts_from_zero()
    {
        var scene = Running();
        TapAt(1.0 + 2 / 60.0);
        Assert.Equal(1, scene.Game.LateCount);

        scene.Game.OnBackToHome();
        scene.Running();

        Assert.Equal((0, 0), (scene.Game.EarlyCount, scene.Game.LateCount));
    }

    [Theory]
    [InlineData(0, 0, "early 0  ·  late 0")]
    [InlineData(12, 3, "early 12  ·  late 3")]
    public void The_popup_line_names_both_counts(int early, int late, string text) =>
        Assert.Equal(text, FinishedPopup.EarlyLateText(early, late));
}
