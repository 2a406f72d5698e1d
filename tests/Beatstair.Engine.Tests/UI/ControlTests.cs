/*
 * Drives the UI controls as a user would: a UiWorld supplies the canvas, and its helpers feed in
 * presses, drags, wheel turns, typing and frames, after which the tests read the state and events
 * of the control. Coordinates are canvas units on a canvas 1080 wide with its middle at (540,
 * 960), and y grows downwards, so expected values can be worked out from the layouts. A press made
 * with hold: true stays down through HoldAt until Release. The last class tests stacking, event
 * listeners and copies of templates.
 */
using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Engine.Maths;
using Beatstair.Engine.UI;

namespace Beatstair.Engine.Tests.UI;

public class SliderTests
{
    // The bar spans x 140..940 (800 units) in the middle of the canvas.
    [Theory]
    [InlineData(0f, 10f, 140f, 0f)]
    [InlineData(0f, 10f, 540f, 5f)]
    [InlineData(0f, 10f, 940f, 10f)]
    [InlineData(1f, 10f, 340f, 3.25f)]
    [InlineData(0f, 100f, 100f, 0f)]      // left of the bar's start but on its handle margin: clamped
    public void APressSetsTheValueUnderThePointer(float min, float max, float x, float expected)
    {
        using var w = new UiWorld();
        var slider = Ui.Slider(w.Root, "Bar", Layout.Center(800, 40), min, max, min, Color4.Black, Color4.White);
        // The grip stretches over the bar and 50 units past either end, x 90..990, and its
        // invisible panel takes the press. That is how x = 100 reaches the slider although the bar
        // starts at 140.
        var box = Ui.Element(slider.Transform, "Grip", new Layout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(100, 0), Vector2.Zero));
        Ui.Panel(box, "Hit", Layout.Fill, Color4.Clear);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        w.Press(x, 960);

        // The value is linear along the bar: x = 340 lies (340 - 140) / 800 = 0.25 of the way, so
        // the range 1..10 gives 1 + 0.25 * 9 = 3.25.
        Assert.Equal(expected, slider.Value, 3);
        // The slider starts at min, so a press that yields min again changes nothing and must
        // raise no event.
        Assert.Equal(expected == min ? 0 : 1, changes.Count);
    }

    [Theory]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(1f, 10f, 0.5f, 1f)]
    [InlineData(5f, 5f, 7f, 5f)]
    public void TheValueIsAlwaysClampedToTheRange(float min, float max, float set, float expected)
    {
        using var w = new UiWorld();
        var slider = Ui.Slider(w.Root, "Bar", Layout.Center(800, 40), min, max, min, Color4.Black, Color4.White);
        slider.Value = set;
        // In the last case min equals max, so 5 is the only value possible, whatever is set.
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void NarrowingTheRangeClampsTheValueAndTheFillFollows()
    {
        using var w = new UiWorld();
        var slider = Ui.Slider(w.Root, "Bar", Layout.Center(800, 40), 0, 1, 0, Color4.Black, Color4.White, Color4.White);
        slider.Max = 10;
        slider.Value = 2;
        // The value 2 still lies in 1..10 and stays, but its share of the range moves from 0.2 to
        // (2 - 1) / 9.
        slider.Min = 1;
        Assert.Equal(2f, slider.Value);
        Assert.Equal(1f / 9f, slider.NormalizedValue, 4);

        slider.Value = 10;
        Assert.Equal(1f, slider.NormalizedValue);
        // At the maximum the fill covers the whole bar of 800 units and the handle sits at its
        // right end, x = 940.
        Assert.Equal(800f, slider.FillRect!.CanvasRect.Width, 2);
        Assert.Equal(940f, slider.HandleRect!.CanvasPivot.X, 2);

        // The value 10 now lies above the range and is pulled down to the new maximum.
        slider.Max = 4;
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void DraggingMovesTheValueWhileThePointerIsHeld()
    {
        using var w = new UiWorld();
        var slider = Ui.Slider(w.Root, "Bar", Layout.Center(800, 40), 0, 100, 0, Color4.Black, Color4.White);

        w.Press(140, 960, hold: true);
        // The bar is 40 units tall, y 940..980, so 990 is already off it: once begun, a drag
        // follows x alone. (340 - 140) / 800 of 100 is 25.
        w.HoldAt(340, 990);
        Assert.Equal(25f, slider.Value, 3);
        // Far beyond the right end the value stops at the maximum.
        w.HoldAt(2000, 990);
        Assert.Equal(100f, slider.Value, 3);
        w.Release();
        w.HoldAt(540, 960);   // held again without a new press on the bar: no drag
        Assert.Equal(100f, slider.Value, 3);
    }

    [Fact]
    public void ANonInteractableSliderKeepsItsValue()
    {
        using var w = new UiWorld();
        var slider = Ui.Slider(w.Root, "Bar", Layout.Center(800, 40), 0, 10, 3, Color4.Black, Color4.White);
        slider.Interactable = false;
        w.Press(940, 960, hold: true);
        // Neither the press nor the drag that follows it may move the value.
        w.HoldAt(140, 960);
        Assert.Equal(3f, slider.Value);
    }
}

public class ToggleTests
{
    [Fact]
    public void APressFlipsTheToggleShowsItsCheckmarkAndRaisesItsEvent()
    {
        using var w = new UiWorld();
        var toggle = Ui.Toggle(w.Root, "Vibrate", Layout.Center(100, 100), false, Color4.Black, Color4.White);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Assert.False(toggle.Checkmark!.Enabled);

        w.Press(540, 960);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        w.Press(540, 960);

        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Enabled);
        // Listeners receive the new state, once per press.
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void SettingTheSameStateOrSettingWithoutNoticeRaisesNothing()
    {
        using var w = new UiWorld();
        var toggle = Ui.Toggle(w.Root, "Star", Layout.Center(100, 100), true, Color4.Black, Color4.White);
        int raised = 0;
        toggle.OnValueChanged.AddListener(_ => raised++);

        toggle.IsOn = true;
        // Changes the state and the checkmark silently. Had it left the state alone, the next
        // assignment would find no change and the count would end at 0 instead of 1.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.Checkmark!.Enabled);
        toggle.IsOn = true;

        Assert.Equal(1, raised);
    }

    [Fact]
    public void AHandlerThatForcesTheToggleOnKeepsItOn()
    {
        using var w = new UiWorld();
        var toggle = Ui.Toggle(w.Root, "Star", Layout.Center(100, 100), true, Color4.Black, Color4.White);
        // The press turns the toggle off and calls this handler, which sets it on again from
        // within the event. That raises the event once more, but the inner assignment then finds
        // the toggle on already and raises nothing, which ends the recursion.
        toggle.OnValueChanged.AddListener(_ => toggle.IsOn = true);

        w.Press(540, 960);

        Assert.True(toggle.IsOn);
    }
}

public class ScrollViewTests
{
    /// <summary>A view of 1000 units over ten rows of 200 (content 2000 tall): offsets run 0..1000.</summary>
    private static ScrollView TenRows(UiWorld w, int rows = 10)
    {
        var scroll = Ui.ScrollView(w.Root, "List", Layout.Center(800, 1000));
        for (int i = 0; i < rows; i++) Ui.Panel(scroll.Content!, $"Row{i}", Layout.Top(200), Color4.White);
        // Runs a frame so that the rows are laid out before a test reads an offset.
        w.Frames(1);
        return scroll;
    }

    [Theory]
    [InlineData(new float[] { -1f }, 120f)]
    [InlineData(new float[] { -1f, -1f, -1f }, 360f)]
    [InlineData(new float[] { -20f }, 1000f)]
    [InlineData(new float[] { 1f }, 0f)]
    [InlineData(new float[] { -5f, 2f }, 360f)]
    [InlineData(new float[] { -5f, 20f }, 0f)]
    public void TheWheelScrollsAndStopsAtEitherEnd(float[] wheel, float expectedOffset)
    {
        using var w = new UiWorld();
        var scroll = TenRows(w);
        // One notch moves the content 120 units, and negative values scroll down. Clamping comes
        // after each turn: -20 would give 2400 and stops at 1000, while -5 and then 2 give 600 -
        // 240 = 360.
        foreach (var d in wheel) w.Wheel(d, 540, 960);
        Assert.Equal(expectedOffset, scroll.ScrollOffset, 3);
    }

    [Fact]
    public void TheWheelOnlyScrollsTheViewUnderThePointer()
    {
        using var w = new UiWorld();
        var scroll = TenRows(w);
        // The view covers x 140..940 and y 460..1460, so this point lies outside it.
        w.Wheel(-1f, 20, 20);
        Assert.Equal(0f, scroll.ScrollOffset);

        // A panel drawn over the list takes the wheel even though it is half transparent; once it
        // is inactive, the list scrolls again.
        var cover = Ui.Panel(w.Root, "Dialog", Layout.Fill, Color4.Black.WithAlpha(0.5f));
        w.Wheel(-1f, 540, 960);
        Assert.Equal(0f, scroll.ScrollOffset);
        cover.SceneObject.SetActive(false);
        w.Wheel(-1f, 540, 960);
        Assert.Equal(120f, scroll.ScrollOffset);
    }

    [Fact]
    public void ContentShorterThanTheViewDoesNotScroll()
    {
        using var w = new UiWorld();
        var scroll = TenRows(w, rows: 3);
        w.Wheel(-3f, 540, 960);
        Assert.Equal(0f, scroll.MaxScrollOffset);
        Assert.Equal(0f, scroll.ScrollOffset);
        // Three rows are 600 units in a view of 1000, so there is no range to divide by; the
        // position then reads 1, the same as at the top.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void ADragMovesTheContentWithThePointerThenGlidesAndStopsWithinRange()
    {
        using var w = new UiWorld();
        var scroll = TenRows(w);

        w.Press(540, 1200, hold: true);
        w.HoldAt(540, 1100);
        w.HoldAt(540, 1000);
        // The pointer went up from 1200 to 1000 and the content follows it one to one, which
        // raises the offset by 200.
        Assert.Equal(200f, scroll.ScrollOffset, 3);
        w.Release();
        float atRelease = scroll.ScrollOffset;
        w.Frames(1);
        Assert.True(scroll.ScrollOffset > atRelease, "the content glides on after the release");
        w.Frames(600);
        // The glide has to end in a velocity of exactly 0, not just a small one, or the offset
        // could still creep in the ten frames below.
        Assert.Equal(0f, scroll.Velocity);
        float rest = scroll.ScrollOffset;
        Assert.InRange(rest, atRelease, scroll.MaxScrollOffset);
        w.Frames(10);
        Assert.Equal(rest, scroll.ScrollOffset);
    }

    [Fact]
    public void DraggingPastTheTopIsClamped()
    {
        using var w = new UiWorld();
        var scroll = TenRows(w);
        w.Press(540, 900, hold: true);
        w.HoldAt(540, 1400);
        Assert.Equal(0f, scroll.ScrollOffset);
        w.Release();
        // The downward speed of the drag must not push the offset below 0 after the release
        // either.
        w.Frames(30);
        Assert.Equal(0f, scroll.ScrollOffset);
    }

    [Fact]
    public void ARowButtonStillClicksAndTheListStillDragsFromIt()
    {
        using var w = new UiWorld();
        var scroll = TenRows(w);
        var row = scroll.Content!.Find("Row1")!;
        int clicks = 0;
        var button = row.Owner.AddComponent(new Button());
        button.OnClick.AddListener(() => clicks++);

        // Row1 spans 200..400 below the view's top (460).
        w.Press(540, 760, hold: true);
        // The row moves along with the pointer: after 100 units it spans y 560..760, so the
        // release at 660 is still on it and counts as a click.
        w.HoldAt(540, 660);
        w.Release();

        Assert.Equal(1, clicks);
        // A lower bound, since the glide after the release may add to the 100 units dragged.
        Assert.True(scroll.ScrollOffset >= 100f);
    }

    [Fact]
    public void ShrinkingContentPullsTheOffsetBackIntoRange()
    {
        using var w = new UiWorld();
        var scroll = TenRows(w);
        scroll.ScrollOffset = 1000f;
        // Seven rows of 200 remain, 1400 units in a view of 1000, so the largest offset falls from
        // 1000 to 400.
        for (int i = 9; i >= 7; i--) scroll.Content!.Find($"Row{i}")!.Owner.SetActive(false);
        w.Frames(2);
        Assert.Equal(400f, scroll.MaxScrollOffset, 3);
        Assert.Equal(400f, scroll.ScrollOffset, 3);
    }
}

public class InputFieldTests
{
    [Fact]
    public void APressFocusesTypingAppendsBackspaceRemovesAndEnterSubmitsKeepingTheFocus()
    {
        using var w = new UiWorld();
        var field = Ui.InputField(w.Root, "Path", Layout.Center(800, 100), "song file", 40, Color4.Black, Color4.White);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);

        // Nothing has the focus yet, so the text is lost and does not turn up in the field later.
        w.Type("ignored");
        Assert.Equal("", field.Value);

        w.Press(540, 960);
        Assert.True(field.IsFocused);
        Assert.Same(field, w.System.Focused);
        w.Type("songs/a.ogx");
        // Sends the key alone, without text: the wrong last letter "x" goes and "g" takes its
        // place.
        w.Type("", Key.Backspace);
        w.Type("g");
        Assert.Equal("songs/a.ogg", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);
        Assert.True(field.TextComponent.ShowCaret);

        // Enter submits and the field keeps the typing focus, so that the next try needs no click.
        w.Type("", Key.Enter);
        Assert.Equal(["songs/a.ogg"], submitted);
        Assert.True(field.IsFocused);
        Assert.Same(field, w.System.Focused);
    }

    [Fact]
    public void APressElsewhereEndsEditingAndControlCharactersAreDropped()
    {
        using var w = new UiWorld();
        var field = Ui.InputField(w.Root, "Path", Layout.Center(800, 100), "", 40, Color4.Black, Color4.White);
        field.CharacterLimit = 4;
        w.Press(540, 960);
        // The tab and the bell character are dropped and do not use up the limit: "abcdef"
        // remains, of which the first four letters fit.
        w.Type("a\tb\u0007cdef");
        Assert.Equal("abcd", field.Value);

        w.Press(10, 10);
        Assert.False(field.IsFocused);
        Assert.False(field.TextComponent!.ShowCaret);
        // Without the focus the key must not reach the field, so "abcd" stays whole.
        w.Type("", Key.Backspace);
        Assert.Equal("abcd", field.Value);
    }

    [Fact]
    public void AFileDroppedOnAFocusedFieldGivesItsPath()
    {
        using var w = new UiWorld();
        var field = Ui.InputField(w.Root, "Path", Layout.Center(800, 100), "", 40, Color4.Black, Color4.White);
        var input = w.World.Input;
        input.BeginFrame();
        // The drop is added between BeginFrame and Frame, so it belongs to the frame that runs
        // next.
        input.AddDroppedFile("/music/first.ogg");
        w.World.Frame(1f / 60f);
        Assert.Equal("", field.Value);

        w.Press(540, 960);
        input.BeginFrame();
        input.AddDroppedFile("/music/second.ogg");
        w.World.Frame(1f / 60f);
        // Only the second path appears: the first, dropped while the field had no focus, was
        // discarded and not kept for later.
        Assert.Equal("/music/second.ogg", field.Value);
    }

    [Fact]
    public void ClearingTheValueShowsThePlaceholderAgain()
    {
        using var w = new UiWorld();
        var field = Ui.InputField(w.Root, "Path", Layout.Center(800, 100), "type here", 40, Color4.Black, Color4.White);
        // Setting the value from code must switch the placeholder just as typing does, with no
        // focus needed.
        field.Value = "x";
        Assert.False(field.Placeholder!.Enabled);
        field.Value = "";
        Assert.True(field.Placeholder.Enabled);
    }
}

public class LayoutAndEventTests
{
    [Fact]
    public void AVerticalLayoutStacksActiveChildrenAndFitsItsHeight()
    {
        using var w = new UiWorld();
        var content = Ui.Element(w.Root, "Content", Layout.Top(0));
        var layout = content.Owner.AddComponent(new VerticalLayout { Spacing = 10, PaddingTop = 5, PaddingBottom = 7, PaddingLeft = 20, PaddingRight = 40 });
        var a = Ui.Element(content, "a", Layout.Center(100, 50));
        var hidden = Ui.Element(content, "hidden", Layout.Center(100, 500));
        var b = Ui.Element(content, "b", Layout.Center(100, 80));
        hidden.Owner.SetActive(false);

        layout.Arrange();

        // The width is what the side paddings leave, 1080 - 20 - 40 = 1020, in place of the
        // child's own 100; the heights are kept. The second child starts at 5 + 50 + 10 = 65, so
        // the hidden one adds neither its 500 nor a gap.
        Assert.Equal(new UiRect(20, 5, 1020, 50), a.CanvasRect);
        Assert.Equal(new UiRect(20, 65, 1020, 80), b.CanvasRect);
        Assert.Equal(5 + 50 + 10 + 80 + 7, content.Size.Y);
    }

    [Fact]
    public void AHandlerMayRemoveItselfWhileTheEventIsRaised()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        Action? once = null;
        // The handler removes itself by its own variable, which is why that is declared before the
        // lambda is assigned.
        once = () => { calls.Add("once"); e.RemoveListener(once!); };
        e.AddListener(once);
        e.AddListener(() => calls.Add("always"));

        e.Invoke();
        e.Invoke();

        // "always" directly after "once" shows that removing a listener during the raise does not
        // skip the one behind it.
        Assert.Equal(["once", "always", "always"], calls);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void CopiesOfAButtonStartWithoutTheTemplatesHandlers()
    {
        using var w = new UiWorld();
        var template = Ui.Template("Dialog", Layout.Fill);
        var button = Ui.Button(template, "Continue", Layout.Center(300, 100), "Continue", Color4.White, Color4.Black);
        int templateClicks = 0;
        button.OnClick.AddListener(() => templateClicks++);

        var copy = Beatstair.Engine.Scenes.SceneObject.Instantiate(template.Owner, w.Root);
        var copyButton = copy.Transform.Find("Continue")!.Owner.GetComponent<Button>()!;
        int copyClicks = 0;
        copyButton.OnClick.AddListener(() => copyClicks++);
        // Hits the copy's button, which sits in the middle of the canvas; only the handler added
        // to the copy may run.
        w.Press(540, 960);

        Assert.Equal(0, templateClicks);
        Assert.Equal(1, copyClicks);
        // The reference inside the copy must point at the copy's own image, or its button would
        // act on the template's graphic.
        Assert.Same(copyButton.GetComponent<Image>(), copyButton.TargetGraphic);
    }
}
