/*
 * Drives a headless UiWorld with keys, pad buttons and presses, then checks which control
 * UiSystem.Selected holds and what a confirm does to it. Many of the tests start from the same
 * square of four buttons, whose positions decide the expected results. While nothing is focused,
 * the first moving key only brings the focus to the first control in reading order, and a second
 * one is needed to go further, so the step lists are one longer than the path they describe.
 * Theory rows carry their steps as actions on the world, run in order, one frame for each.
 */
using Beatstair.Engine.Input;
using Beatstair.Engine.Maths;
using Beatstair.Engine.UI;

namespace Beatstair.Engine.Tests.UI;

/// <summary>The keyboard and gamepad focus: moved by arrows, the d-pad, Tab and the shoulder buttons among the
/// controls a press could reach, pressing with Enter, Space or South, following a click, kept off what a popup
/// covers, scrolling a list to the focused row, and leaving the keys to a running level.</summary>
public sealed class FocusNavigationTests
{
    /// <summary>Four buttons in a square: A top left, B top right, C bottom left, D bottom right.</summary>
    private static Dictionary<string, Button> Square(UiWorld w)
    {
        var buttons = new Dictionary<string, Button>();
        // A layout's y grows upwards from the canvas centre, while a press counts from the top
        // left with the centre at (540, 960). D at (240, -400) therefore lies at (780, 1360), the
        // point the click row presses.
        foreach (var (name, x, y) in new[] { ("A", -240f, 400f), ("B", 240f, 400f), ("C", -240f, -400f), ("D", 240f, -400f) })
            buttons[name] = Ui.Button(w.Root, name, Layout.Center(300f, 150f, x, y), name, Color4.Black, Color4.White);
        return buttons;
    }

    /// <summary>
    /// Runs one frame with the given pad buttons going down, the gamepad's counterpart of
    /// UiWorld.Type. The presses have to come between BeginFrame and the frame that reads them.
    /// </summary>
    private static void Pad(UiWorld w, params PadButton[] buttons)
    {
        var input = w.World.Input;
        input.BeginFrame();
        foreach (var b in buttons) input.PressPad(b);
        w.World.Frame(Tests.Scenes.TestWorld.Step);
    }

    /// <summary>
    /// A row is the reason, the steps and the name of the button focused at the end. In the d-pad
    /// row Down focuses A, Right goes to B and Down to D. A reason that begins with "a click" also
    /// turns round the expectation for the focus ring, so a new pointer row must begin the same
    /// way.
    /// </summary>
    public static TheoryData<string, Action<UiWorld>[], string> Moves => new()
    {
        { "the first move focuses the first control in reading order", [w => w.Type("", Key.Down)], "A" },
        { "down goes to the control below", [w => w.Type("", Key.Down), w => w.Type("", Key.Down)], "C" },
        { "right goes across", [w => w.Type("", Key.Right), w => w.Type("", Key.Right)], "B" },
        { "nothing that way keeps the focus", [w => w.Type("", Key.Down), w => w.Type("", Key.Up)], "A" },
        { "Tab goes in reading order", [w => w.Type("", Key.Tab), w => w.Type("", Key.Tab), w => w.Type("", Key.Tab)], "C" },
        { "Shift+Tab from the first goes round to the last", [w => w.Type("", Key.Tab), w => w.Type("", Key.LeftShift, Key.Tab)], "D" },
        { "the d-pad moves like the arrows", [w => Pad(w, PadButton.Down), w => Pad(w, PadButton.Right), w => Pad(w, PadButton.Down)], "D" },
        { "the right shoulder steps like Tab", [w => Pad(w, PadButton.RightShoulder), w => Pad(w, PadButton.RightShoulder)], "B" },
        { "a click moves the focus to the clicked control", [w => w.Type("", Key.Down), w => w.Press(780f, 1360f)], "D" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_focus_moves_among_the_controls(string because, Action<UiWorld>[] steps, string focused)
    {
        using var w = new UiWorld();
        var buttons = Square(w);

        foreach (var step in steps) step(w);

        Assert.True(ReferenceEquals(buttons[focused], w.System.Selected), $"{because}: focus on {w.System.Selected?.Name ?? "nothing"}");
        // The ring shows for the keys' moves, not for a click's.
        Assert.Equal(!because.StartsWith("a click", StringComparison.Ordinal), w.System.ShowsFocus);
    }

    public static TheoryData<string, Action<UiWorld>> Confirms => new()
    {
        { "Enter", w => w.Type("", Key.Enter) },
        { "Space", w => w.Type("", Key.Space) },
        { "the gamepad's South", w => Pad(w, PadButton.South) },
    };

    [Theory]
    [MemberData(nameof(Confirms))]
    public void A_confirm_presses_the_focused_control_and_is_no_tap(string because, Action<UiWorld> confirm)
    {
        using var w = new UiWorld();
        var buttons = Square(w);
        int clicks = 0;
        buttons["B"].OnClick.AddListener(() => clicks++);
        // The first Right focuses A and the second moves on to B, the only button with a listener.
        w.Type("", Key.Right);
        w.Type("", Key.Right);

        confirm(w);

        Assert.True(clicks == 1, because);
        // The button uses the confirm up: the key is marked as taken and adds no tap, so one press
        // cannot act on the UI and count as a tap as well.
        Assert.True(w.World.Input.TapKeysTaken, because);
        Assert.Equal(0, w.World.Input.KeyTaps);
    }

    [Fact]
    public void A_popup_over_the_controls_keeps_the_focus_on_its_own_and_gives_it_its_first_control_when_it_opens()
    {
        using var w = new UiWorld();
        var buttons = Square(w);
        w.Type("", Key.Down);
        var popup = Ui.Element(w.Root, "Popup", Layout.Fill);
        // Ok reaches only 75 units above the centre, while A starts at 325, so it is this
        // full-size panel that covers A and puts it out of the focus's reach.
        Ui.Panel(popup, "Blocker", Layout.Fill, new Color4(0f, 0f, 0f, 0.5f));
        var ok = Ui.Button(popup, "Ok", Layout.Center(300f, 150f), "Ok", Color4.Black, Color4.White);

        // A is covered: the keys' focus goes to the popup's first control at once.
        w.Frames();
        Assert.Same(ok, w.System.Selected);
        // Ok is the popup's only control, so neither an arrow nor Tab finds another place to go;
        // the covered buttons do not count.
        w.Type("", Key.Up);
        w.Type("", Key.Tab);
        Assert.Same(ok, w.System.Selected);

        // With the popup gone the focus is back on A, where it was before, without another key.
        popup.Owner.SetActive(false);
        w.Frames();
        Assert.Same(buttons["A"], w.System.Selected);
    }

    [Fact]
    public void A_focus_lost_while_nothing_can_take_it_goes_to_the_popup_that_comes_after()
    {
        using var w = new UiWorld();
        var buttons = Square(w);
        w.Type("", Key.Down);
        // With the buttons inactive no control is left to focus. The popup opens only after three
        // such frames, so the focus is really lost and not handed over within a frame.
        foreach (var b in buttons.Values) b.SceneObject.SetActive(false);
        w.Frames(3);
        Assert.Null(w.System.Selected);

        // No blocker is needed, as the buttons under the popup are inactive. No key follows
        // either, so opening the popup is enough to bring the focus back.
        var popup = Ui.Element(w.Root, "Popup", Layout.Fill);
        var ok = Ui.Button(popup, "Ok", Layout.Center(300f, 150f), "Ok", Color4.Black, Color4.White);
        w.Frames();

        Assert.Same(ok, w.System.Selected);
    }

    [Fact]
    public void A_control_out_of_the_keys_way_is_never_focused()
    {
        using var w = new UiWorld();
        var buttons = Square(w);
        // A stays active and visible but is passed over, so the first move lands on B, the next in
        // reading order.
        buttons["A"].Navigable = false;

        w.Type("", Key.Down);

        Assert.Same(buttons["B"], w.System.Selected);
    }

    [Fact]
    public void A_row_below_a_list_s_viewport_is_focused_and_scrolled_into_view()
    {
        using var w = new UiWorld();
        var list = Ui.ScrollView(w.Root, "List", Layout.Center(800f, 600f), spacing: 10f);
        var rows = new List<Button>();
        // A row takes 190 units and 10 of spacing, so Row5 begins 1000 units below the top of Row0
        // and ends at 1190, far outside a list 600 high.
        for (int i = 0; i < 10; i++) rows.Add(Ui.Button(list.Content!, "Row" + i, Layout.Top(190f), "Row " + i, Color4.Black, Color4.White));
        w.Frames();

        w.Type("", Key.Down);
        // Row0 has the focus by now; five more moves reach Row5, one row at a time.
        for (int i = 0; i < 5; i++) w.Type("", Key.Down);

        Assert.Same(rows[5], w.System.Selected);
        // Both rectangles are in canvas space, so they can be compared after the content has
        // scrolled. Half a unit is allowed for rounding.
        var row = rows[5].RectTransform.CanvasRect;
        var view = list.Viewport!.CanvasRect;
        Assert.True(row.Y >= view.Y - 0.5f && row.Bottom <= view.Bottom + 0.5f, $"{row} should lie inside {view}");
        Assert.True(list.ScrollOffset > 0f);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_by_its_step()
    {
        using var w = new UiWorld();
        var slider = Ui.Slider(w.Root, "Volume", Layout.Center(600f, 40f), 0f, 100f, 50f, Color4.Black, Color4.White);
        slider.KeyStep = 5f;

        // Down only focuses the slider. The two Rights, the Left and the pad's Right then give 50
        // + 5 + 5 - 5 + 5 = 60.
        w.Type("", Key.Down);
        w.Type("", Key.Right);
        w.Type("", Key.Right);
        w.Type("", Key.Left);
        Pad(w, PadButton.Right);

        Assert.Same(slider, w.System.Selected);
        Assert.Equal(60f, slider.Value);
    }

    /// <summary>
    /// A row is the owner, whether a control is focused after the Space, and how many key taps are
    /// counted.
    /// </summary>
    public static TheoryData<KeyOwner, bool, int> Owners => new()
    {
        // A running level: no focus at all, the key taps.
        { KeyOwner.Play, false, 1 },
        // A tapped screen: without a shown focus the key is a tap.
        { KeyOwner.TapScreen, false, 1 },
        // The menus: without a focus a confirm is left to the screen; only the moving keys bring the focus up.
        { KeyOwner.Menu, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void Who_owns_the_keys_decides_what_a_confirm_does(KeyOwner owner, bool focuses, int taps)
    {
        using var w = new UiWorld();
        var buttons = Square(w);
        int clicks = 0;
        foreach (var b in buttons.Values) b.OnClick.AddListener(() => clicks++);
        w.System.KeyOwnerNow = () => owner;

        // Space is the first key of the test, so no button is focused that it could press. In the
        // confirm theory the same key clicks, because two moves have brought the focus up before
        // it.
        w.Type("", Key.Space);

        Assert.Equal(focuses, w.System.Selected is not null);
        Assert.Equal(0, clicks);
        Assert.Equal(taps, w.World.Input.KeyTaps);
    }
}
