/*
 * Runs the tween extensions for groups, graphics, text and anchored positions inside a UiWorld and
 * checks the values they write after a given number of frames. Linear easing is set where a midway
 * value is checked, so half the time means half the change. Several tests alter the same property
 * while the tween is running, to show that a tween writes only its own channel or axis. The last
 * test checks that destroying an object ends the tweens on it and on its child.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;

namespace Beatstair.Engine.Tests.UI;

public class UiTweenTests
{
    // 60 frames of 1/60 s make one second.
    [Theory]
    [InlineData(1f, 0f, 30, 0.5f)]
    [InlineData(0f, 1f, 60, 1f)]
    [InlineData(0f, 1.5f, 60, 1.5f)]
    [InlineData(1f, -0.5f, 60, -0.5f)]
    public void AGroupFadeTweensThePlainAlphaWithoutClampingTheEnd(float start, float end, int frames, float expected)
    {
        using var w = new UiWorld();
        var group = Ui.Group(w.Root, "Dialog", Layout.Fill, start);
        group.TweenFade(end, 1f).SetEase(Ease.Linear);
        w.Frames(frames);
        Assert.Equal(expected, group.Alpha, 3);
        // Alpha keeps the raw tweened number, even 1.5 or -0.5, while EffectiveAlpha limits it to
        // the range 0 to 1.
        Assert.Equal(Math.Clamp(expected, 0f, 1f), group.EffectiveAlpha, 3);
    }

    [Fact]
    public void AGraphicFadeChangesOnlyAlphaAndKeepsAColourSetMeanwhile()
    {
        using var w = new UiWorld();
        var image = Ui.Panel(w.Root, "Panel", Layout.Fill, new Color4(1f, 0f, 0f, 1f));
        var text = Ui.Text(w.Root, "Label", Layout.Fill, "hi", 40, new Color4(0f, 0f, 1f, 0f));
        image.TweenFade(0f, 1f).SetEase(Ease.Linear);
        text.TweenFade(1f, 1f).SetEase(Ease.Linear);

        w.Frames(30);
        // Replaces red with green halfway but keeps the current alpha. If the fade wrote the whole
        // colour, red would come back in the later frames.
        image.Color = new Color4(0f, 1f, 0f, image.Color.A);
        // Makes 61 frames in total, one more than a second needs, so rounding in the summed steps
        // cannot leave the tween just short of its end.
        w.Frames(31);

        Assert.Equal(new Color4(0f, 1f, 0f, 0f), image.Color);
        Assert.Equal(new Color4(0f, 0f, 1f, 1f), text.Color);
    }

    [Fact]
    public void AColourTweenMovesEveryChannel()
    {
        using var w = new UiWorld();
        var image = Ui.Panel(w.Root, "Panel", Layout.Fill, new Color4(0f, 0f, 0f, 0f));
        image.TweenColor(new Color4(1f, 0.5f, 0.25f, 1f), 1f).SetEase(Ease.Linear);
        w.Frames(30);
        Assert.True(Color4.Approximately(new Color4(0.5f, 0.25f, 0.125f, 0.5f), image.Color), image.Color.ToString());
    }

    [Fact]
    public void ATextTweenRevealsTheTextWithScrambledDigitsUntilTheEnd()
    {
        using var w = new UiWorld();
        var text = Ui.Text(w.Root, "Count", Layout.Fill, "", 40, Color4.White);
        text.TweenText("12345678", 1.5f, ScrambleMode.Custom, "1234567890").SetEase(Ease.Linear);

        // 45 frames are 0.75 s, half of the 1.5 s: 4 of the 8 characters are revealed. The rest
        // are already present as scrambled digits, so the length is 8 from the start.
        w.Frames(45);
        Assert.Equal(8, text.Value.Length);
        Assert.StartsWith("1234", text.Value);
        Assert.All(text.Value, c => Assert.Contains(c, "1234567890"));
        w.Frames(46);
        Assert.Equal("12345678", text.Value);
    }

    [Fact]
    public void AnchoredPositionTweensMoveTheElementAndSingleAxesLeaveTheOther()
    {
        using var w = new UiWorld();
        var dot = Ui.Element(w.Root, "Dot", Layout.Center(20, 20));
        var note = Ui.Element(w.Root, "Note", Layout.Center(20, 20, 30, 0));
        dot.TweenAnchorPos(new Vector2(100, 50), 1f).SetEase(Ease.Linear);
        note.TweenAnchorPosY(50, 1f).SetEase(Ease.Linear);

        w.Frames(30);
        // Moves x while the tween drives y. The 70 must survive to the end.
        note.AnchoredPosition = new Vector2(70, note.AnchoredPosition.Y);
        w.Frames(31);

        Assert.Equal(new Vector2(100, 50), dot.AnchoredPosition);
        Assert.Equal(new Vector2(70, 50), note.AnchoredPosition);
        // The centre moves to (640, 910), and half the size of 20 is taken off on both axes.
        Assert.Equal(new UiRect(630, 900, 20, 20), dot.CanvasRect);
    }

    [Fact]
    public void DestroyingTheElementStopsItsUiTweens()
    {
        using var w = new UiWorld();
        var group = Ui.Group(w.Root, "Dialog", Layout.Fill);
        var label = Ui.Text(group.Transform, "Label", Layout.Fill, "x", 40, Color4.White);
        // Endless loops, and a 5 s reveal below, cannot finish by themselves within the one frame
        // that follows, so an inactive tween must have been stopped by the destroy.
        var fade = group.TweenFade(0f, 1f).SetLoops(-1, LoopType.Yoyo);
        var colour = label.TweenColor(Color4.Black, 1f).SetLoops(-1);
        var reveal = label.TweenText("long text", 5f);

        SceneObject.Destroy(group.SceneObject);
        w.Frames(1);

        Assert.False(fade.IsActive());
        Assert.False(colour.IsActive());
        Assert.False(reveal.IsActive());
    }
}
