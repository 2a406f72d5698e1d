/*
 * Pins down how anchors, pivot, size and offset become a rectangle on the 1080 by 1920 canvas.
 * Layout offsets count y upwards, while the resulting UiRect is measured from the top-left with y
 * downwards, so most expected values contain that flip. The tests place elements under a UiWorld
 * root, change a transform and read CanvasRect, CanvasPivot or CanvasRotation back. They also
 * cover scale, rotation, reparenting, template copies and the conversion from screen points.
 * AssertRect compares rectangles with a small tolerance.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Name, layout and expected rectangle. A centred 200 by 100 box lies at ((1080 - 200) / 2,
    /// (1920 - 100) / 2) = (440, 910), and moving it up by 30 lowers y to 880. With a bottom-left
    /// pivot on the canvas centre, a 100 square grows right and up, giving (540, 860). On a
    /// stretched axis the size is added to the parent's: 1080 - 100 = 980 wide, starting at 50.
    /// </summary>
    public static TheoryData<string, Layout, UiRect> Placements => new()
    {
        { "centred", Layout.Center(200, 100), new UiRect(440, 910, 200, 100) },
        { "centred, moved up and right", Layout.Center(200, 100, 50, 30), new UiRect(490, 880, 200, 100) },
        { "hung from the top-left", Layout.At(0, 1, 200, 100, 10, -20), new UiRect(10, 20, 200, 100) },
        { "standing in the bottom-right", Layout.At(1, 0, 200, 100, -10, 10), new UiRect(870, 1810, 200, 100) },
        { "filling", Layout.Fill, new UiRect(0, 0, 1080, 1920) },
        { "filling less margins", Layout.Inset(10, 20, 30, 40), new UiRect(10, 20, 1040, 1860) },
        { "top strip", Layout.Top(300, 100), new UiRect(0, 100, 1080, 300) },
        { "bottom strip with side margins", Layout.Bottom(200, 50, 20), new UiRect(20, 1670, 1040, 200) },
        { "pivot away from the anchor", new Layout(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), Vector2.Zero), new UiRect(540, 860, 100, 100) },
        { "stretched across, fixed height", new Layout(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-100, 80), Vector2.Zero), new UiRect(50, 920, 980, 80) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndSizePlaceTheRectangleOnTheCanvas(string _, Layout layout, UiRect expected)
    {
        using var w = new UiWorld();
        var rect = Ui.Element(w.Root, "e", layout);
        AssertRect(expected, rect.CanvasRect);
    }

    [Fact]
    public void StretchKeepsTheGivenMarginsWhateverThePivot()
    {
        using var w = new UiWorld();
        var rect = Ui.Element(w.Root, "e", Layout.Center(10, 10));
        // An off-centre pivot is set first, because Stretch has to allow for it. The margins alone
        // decide the result: 1080 - 10 - 30 = 1040 wide and 1920 - 20 - 40 = 1860 high.
        rect.Pivot = new Vector2(0.2f, 0.9f);
        rect.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        AssertRect(new UiRect(10, 20, 1040, 1860), rect.CanvasRect);
    }

    [Fact]
    public void ScaleShrinksTheElementAndItsChildrenAroundThePivot()
    {
        using var w = new UiWorld();
        var parent = Ui.Element(w.Root, "popup", Layout.Center(400, 400));
        var fill = Ui.Element(parent, "fill", Layout.Fill);
        var corner = Ui.Element(parent, "corner", Layout.At(0, 1, 100, 100));
        // Halving about the centre pivot (540, 960) turns 400 into 200, with its top-left at (440,
        // 860). The corner child keeps to that top-left and shrinks from 100 to 50.
        parent.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        AssertRect(new UiRect(440, 860, 200, 200), parent.CanvasRect);
        AssertRect(new UiRect(440, 860, 200, 200), fill.CanvasRect);
        AssertRect(new UiRect(440, 860, 50, 50), corner.CanvasRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), corner.CanvasScale);

        // A scale of zero must collapse the child to zero width as well.
        parent.LocalScale = Vector3.Zero;
        Assert.Equal(0f, corner.CanvasRect.Width);
    }

    [Fact]
    public void ChildrenFollowChangesAboveThemAndReparenting()
    {
        using var w = new UiWorld();
        var a = Ui.Element(w.Root, "a", Layout.At(0, 1, 200, 200));
        var b = Ui.Element(w.Root, "b", Layout.At(1, 0, 300, 300));
        var child = Ui.Element(a, "child", Layout.Fill);
        // Reading the rectangle before the changes matters: a value kept from this read would be
        // wrong in the checks that follow.
        AssertRect(new UiRect(0, 0, 200, 200), child.CanvasRect);

        // The pivot is at the top-left, so the element grows right and down and its corner stays
        // at (0, 0).
        a.SizeDelta = new Vector2(400, 100);
        AssertRect(new UiRect(0, 0, 400, 100), child.CanvasRect);

        // Offsets count upwards, so -10 moves the element 10 down on the canvas.
        a.AnchoredPosition = new Vector2(10, -10);
        AssertRect(new UiRect(10, 10, 400, 100), child.CanvasRect);

        // Without keeping the world position, the child keeps its fill layout and takes the new
        // parent's rectangle, which starts at 1080 - 300 = 780 and 1920 - 300 = 1620.
        child.SetParent(b, worldPositionStays: false);
        AssertRect(new UiRect(780, 1620, 300, 300), child.CanvasRect);
    }

    [Fact]
    public void RotationAddsDownTheChainAndTurnsChildrenAboutThePivot()
    {
        using var w = new UiWorld();
        var disc = Ui.Element(w.Root, "disc", Layout.Center(400, 400));
        // A zero-sized element on the middle of the disc's right edge, at (740, 960) before the
        // turn.
        var rim = Ui.Element(disc, "rim", Layout.At(1, 0.5f, 0, 0));
        disc.LocalEulerAngles = new Vector3(0, 0, 90);
        rim.LocalEulerAngles = new Vector3(0, 0, 10);

        // Rotations add up: 90 from the disc and 10 from the rim itself.
        Assert.Equal(100f, rim.CanvasRotation, 3);
        // The point at the disc's right edge turns a quarter counter-clockwise: to the top edge.
        var p = rim.CanvasPivot;
        Assert.Equal(540f, p.X, 2);
        Assert.Equal(760f, p.Y, 2);
        // The disc's own rectangle stays where it was: hit tests ignore the turn.
        AssertRect(new UiRect(340, 760, 400, 400), disc.CanvasRect);
    }

    [Fact]
    public void SetCanvasPivotPutsThePivotOnTheGivenPointUnderAScaledParent()
    {
        using var w = new UiWorld();
        var parent = Ui.Element(w.Root, "hud", Layout.Inset(100, 200, 0, 0));
        // Unequal scales on the two axes mean the canvas point must be converted back through the
        // parent's scale, axis by axis, before it can be stored as a position.
        parent.LocalScale = new Vector3(0.5f, 2f, 1f);
        var text = Ui.Element(parent, "judgement", Layout.At(0.25f, 0.75f, 300, 80));

        text.SetCanvasPivot(new Vector2(321, 654));

        Assert.Equal(321f, text.CanvasPivot.X, 2);
        Assert.Equal(654f, text.CanvasPivot.Y, 2);
    }

    [Fact]
    public void AnchoredPositionIsTheLocalPositionSoPositionChangesMoveTheElement()
    {
        using var w = new UiWorld();
        var rect = Ui.Element(w.Root, "dot", Layout.Center(20, 20));
        // Moving up by 50 puts the centre at y = 910, and half the height of 20 above that gives
        // 900.
        rect.LocalPosition = new Vector3(0, 50, 0);
        Assert.Equal(new Vector2(0, 50), rect.AnchoredPosition);
        AssertRect(new UiRect(530, 900, 20, 20), rect.CanvasRect);
    }

    [Fact]
    public void CopiesOfATemplateKeepTheirRectTransformsAndRemapReferences()
    {
        using var w = new UiWorld();
        var template = Ui.Template("Row", Layout.Top(150));
        // The slider holds a reference to its own fill element, which is what the copy has to
        // remap.
        var slider = Ui.Slider(template, "Bar", Layout.Inset(20), 0, 10, 5, Color4.Black, Color4.White);
        Assert.True(slider.SceneObject.IsTemplate);

        var copy = SceneObject.Instantiate(template.Owner, w.Root);

        var copyRect = Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal(new Vector2(0, 150), copyRect.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 1f), copyRect.Pivot);
        var copySlider = copy.Transform.Find("Bar")!.Owner.GetComponent<Slider>()!;
        Assert.IsType<RectTransform>(copySlider.Transform);
        // The copied slider must point to the fill inside the copy. A reference still leading to
        // the template would fail this check.
        Assert.Same(copySlider.Transform.Find("Fill Area/Fill"), copySlider.FillRect);
        // An inset of 20 within the strip of 1080 by 150 leaves 1040 by 110.
        AssertRect(new UiRect(20, 20, 1040, 110), copySlider.RectTransform.CanvasRect);
    }

    /// <summary>
    /// The screen is scaled to canvas size and y is flipped. On a 540 by 960 screen the factor is
    /// 2, so (270, 480) becomes (540, 960). At full size y = 1720 becomes 1920 - 1720 = 200.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270f, 480f, 540f, 960f)]
    [InlineData(540, 960, 0f, 0f, 0f, 1920f)]
    [InlineData(540, 960, 540f, 960f, 1080f, 0f)]
    [InlineData(1080, 1920, 100f, 1720f, 100f, 200f)]
    public void ScreenPointsFromTheBottomLeftBecomeCanvasPointsFromTheTopLeft(int screenW, int screenH,
        float sx, float sy, float cx, float cy)
    {
        var p = Canvas.ScreenToCanvasPoint(new Vector2(sx, sy), new Beatstair.Engine.Platform.ScreenInfo(screenW, screenH));
        Assert.Equal(new Vector2(cx, cy), p);
    }

    /// <summary>
    /// Allows less than 0.01 of difference per component, because scaled and rotated layouts carry
    /// float rounding. On failure the message shows both rectangles.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                    && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
