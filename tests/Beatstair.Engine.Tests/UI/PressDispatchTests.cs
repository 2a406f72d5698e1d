/*
 * Drives simulated pointer presses into small UI trees and checks which object takes them. The
 * tests build a fresh UiWorld and add buttons through CountingButton, whose click listener appends
 * the button's name to a list. Sharing one list between buttons records both who was clicked and
 * in what order, so a press that reaches the wrong control, or two controls, shows up as a
 * different sequence. PressRecorder covers the lower-level handler path beside the button clicks.
 * Coordinates are canvas units from the top-left of a 1080 by 1920 canvas, so (540, 960) is the
 * centre.
 */
using Beatstair.Engine.Input;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Engine.Tests.UI;

public class PressDispatchTests
{
    /// <summary>Counts presses delivered to its object.</summary>
    private sealed class PressRecorder : Component, IPointerPressHandler
    {
        /// <summary>
        /// Kept in arrival order, so a test can check both how many presses came and where the
        /// first one landed.
        /// </summary>
        public readonly List<PointerPress> Presses = new();
        public void OnPointerPress(PointerPress press) => Presses.Add(press);
    }

    /// <summary>
    /// The name serves as object name, label text and log entry. Pass the same log to several
    /// buttons to compare them in one sequence; leave it out and the button gets a new list, which
    /// is returned with it.
    /// </summary>
    private static (Button button, List<string> clicks) CountingButton(Transform parent, string name, Layout layout, List<string>? log = null)
    {
        log ??= new List<string>();
        var button = Ui.Button(parent, name, layout, name, Color4.White, Color4.Black);
        var list = log;
        button.OnClick.AddListener(() => list.Add(name));
        return (button, log);
    }

    [Fact]
    public void TheLaterOfOverlappingSiblingsTakesThePress()
    {
        using var w = new UiWorld();
        var log = new List<string>();
        // Centred, the 400 square covers x 340 to 740 and y 760 to 1160, and the 200 square x 440
        // to 640 and y 860 to 1060. The point (360, 780) is therefore inside the first only.
        CountingButton(w.Root, "under", Layout.Center(400, 400), log);
        CountingButton(w.Root, "over", Layout.Center(200, 200), log);

        w.Press(540, 960);   // where both lie
        w.Press(360, 780);   // only the lower one
        w.Press(10, 10);     // nothing

        Assert.Equal(["over", "under"], log);
    }

    [Fact]
    public void AChildIsAboveItsParentAndALabelPassesThePressToItsButton()
    {
        using var w = new UiWorld();
        var log = new List<string>();
        var (panelButton, _) = CountingButton(w.Root, "panel", Layout.Center(600, 600), log);
        // The child covers x 440 to 640 and y 860 to 1060 inside a panel that starts at (240,
        // 660), so (300, 700) hits the panel alone.
        var (inner, _) = CountingButton(panelButton.Transform, "inner", Layout.Center(200, 200), log);
        var label = inner.GetComponentInChildren<Text>()!;
        // Makes the label itself a hit target on top of the inner button, so the click is only
        // logged if the press climbs from the label to its parent.
        label.RaycastTarget = true;

        w.Press(540, 960);
        w.Press(300, 700);

        Assert.Equal(["inner", "panel"], log);
    }

    /// <summary>
    /// Equal orders (0, 0) let the canvas created later win. Otherwise the larger number wins, and
    /// negative orders count too: 2 beats -3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(5, 0, 0)]
    [InlineData(0, 5, 1)]
    [InlineData(2, -3, 0)]
    public void TheCanvasWithTheHigherSortOrderIsOnTop(int mainOrder, int topOrder, int expectedWinner)
    {
        using var w = new UiWorld();
        w.Canvas.SortOrder = mainOrder;
        var top = Ui.Canvas("TopCanvas", topOrder);
        var log = new List<string>();
        CountingButton(w.Root, "main", Layout.Fill, log);
        CountingButton(top.Transform, "top", Layout.Fill, log);

        w.Press(540, 960);

        Assert.Equal([expectedWinner == 0 ? "main" : "top"], log);
        // The last entry of the active list is the topmost canvas, so list order and press order
        // must agree.
        Assert.Equal(expectedWinner == 0 ? w.Canvas : top, Canvas.GetActive(w.World)[^1]);
    }

    /// <summary>
    /// Ways to take a popup out of the way of presses. None is the control case, in which the popup
    /// on top must win.
    /// </summary>
    public enum Blocker { None, Transparent, NotInteractable, NoRaycasts, Inactive, DisabledImage, ZeroScale }

    [Theory]
    [InlineData(Blocker.None, "popup")]
    [InlineData(Blocker.Transparent, "menu")]
    [InlineData(Blocker.NotInteractable, "menu")]
    [InlineData(Blocker.NoRaycasts, "menu")]
    [InlineData(Blocker.Inactive, "menu")]
    [InlineData(Blocker.DisabledImage, "menu")]
    [InlineData(Blocker.ZeroScale, "menu")]
    public void AHiddenOrClosedPopupLetsPressesThroughToWhatIsUnderIt(Blocker blocker, string expected)
    {
        using var w = new UiWorld();
        var log = new List<string>();
        CountingButton(w.Root, "menu", Layout.Fill, log);
        var popup = Ui.Group(w.Root, "Popup", Layout.Fill);
        var (popupButton, _) = CountingButton(popup.Transform, "popup", Layout.Fill, log);

        // One property changes per case while the popup stays the later sibling, so a result of
        // "menu" can only come from that property.
        switch (blocker)
        {
            case Blocker.Transparent: popup.Alpha = 0f; break;
            // Switching off the group lets the press fall through to the menu. A button's own
            // Interactable flag behaves differently: it still swallows the press.
            case Blocker.NotInteractable: popup.Interactable = false; break;
            case Blocker.NoRaycasts: popup.BlocksRaycasts = false; break;
            case Blocker.Inactive: popup.SceneObject.SetActive(false); break;
            // The button component stays enabled here; only its image goes. Without that surface
            // the press finds nothing to hit on the button.
            case Blocker.DisabledImage: popupButton.GetComponent<Image>()!.Enabled = false; break;
            // Zero on one axis is enough, since the popup then has no width to hit.
            case Blocker.ZeroScale: popup.Transform.LocalScale = new System.Numerics.Vector3(0f, 1f, 1f); break;
        }
        w.Press(540, 960);

        Assert.Equal([expected], log);
    }

    [Fact]
    public void ANearlyTransparentGroupStillTakesPresses()
    {
        using var w = new UiWorld();
        // Pairs with the Transparent case above: alpha 0 lets presses through, while 0.01 must
        // still take them, so a popup catches input while it fades.
        var popup = Ui.Group(w.Root, "Popup", Layout.Fill, alpha: 0.01f);
        var (button, log) = CountingButton(popup.Transform, "fading", Layout.Fill);

        w.Press(540, 960);

        Assert.Equal(["fading"], log);
    }

    [Fact]
    public void ANonInteractableButtonSwallowsThePressWithoutClicking()
    {
        using var w = new UiWorld();
        var log = new List<string>();
        CountingButton(w.Root, "under", Layout.Fill, log);
        var (over, _) = CountingButton(w.Root, "over", Layout.Center(300, 300), log);
        // Set on the button and not on a group, so it remains a hit target. The empty log shows
        // two things at once: it did not click, and the button under it did not get the press.
        over.Interactable = false;

        w.Press(540, 960);

        Assert.Empty(log);
    }

    [Fact]
    public void PressHandlersHearPressesOnTheirObjectBeforeTheButtonClicks()
    {
        using var w = new UiWorld();
        var order = new List<string>();
        var (button, _) = CountingButton(w.Root, "play", Layout.Center(300, 300), order);
        var recorder = button.SceneObject.AddComponent(new PressRecorder());
        // The count is read when the click runs, so "after 1 press" proves the handler was called
        // earlier. This listener was added after the one in CountingButton, hence its place after
        // "play".
        button.OnClick.AddListener(() => order.Add($"after {recorder.Presses.Count} press"));

        w.Press(540, 960);

        Assert.Equal(["play", "after 1 press"], order);
        Assert.Equal(new System.Numerics.Vector2(540, 960), recorder.Presses[0].CanvasPosition);
    }

    [Fact]
    public void APlayAreaHandlerTakesPressesThatNoControlAboveItTook()
    {
        using var w = new UiWorld();
        // A fully clear panel colour still takes presses, unlike a group whose alpha is 0.
        var area = Ui.Panel(w.Root, "PlayArea", Layout.Fill, Color4.Clear);
        var recorder = area.SceneObject.AddComponent(new PressRecorder());
        // Anchored to the top-right corner, the button covers x 960 to 1080 and y 0 to 120, which
        // contains (1070, 10).
        var (pause, log) = CountingButton(w.Root, "pause", Layout.At(1, 1, 120, 120));

        w.Press(540, 960);
        w.Press(1070, 10);
        // With the handler disabled the third press is not recorded. Of the three presses the area
        // hears only the first, because the second went to the pause button.
        recorder.Enabled = false;
        w.Press(540, 960);

        Assert.Single(recorder.Presses);
        Assert.Equal(["pause"], log);
    }

    [Fact]
    public void ARectMaskClipsPressesToItsRectangle()
    {
        using var w = new UiWorld();
        // The viewport covers x 340 to 740, while the row inside it runs from 40 to 1040. At x =
        // 100 the row's own rectangle is hit, so only the mask can reject the press.
        var mask = Ui.Element(w.Root, "Viewport", Layout.Center(400, 400));
        mask.Owner.AddComponent(new RectMask());
        var (row, log) = CountingButton(mask, "row", Layout.Center(1000, 100));

        w.Press(100, 960);   // on the row but outside the viewport
        w.Press(540, 960);

        Assert.Equal(["row"], log);
    }

    [Fact]
    public void ScriptsPressButtonsAndTogglesByPath()
    {
        using var w = new UiWorld();
        var popup = Ui.Group(w.Root, "GameOverPopup", Layout.Fill);
        var (revive, log) = CountingButton(popup.Transform, "ReviveButton", Layout.Center(300, 120));
        var toggle = Ui.Toggle(popup.Transform, "Music", Layout.At(0, 0, 100, 100), false, Color4.Black, Color4.White);

        // The path starts at the canvas name and goes down by object names. The result is pressed
        // directly, with no pointer position involved.
        var target = UiSystem.FindPressTarget(w.World, "MainCanvas/GameOverPopup/ReviveButton");
        Assert.NotNull(target);
        Assert.True(target.CanPress);
        target.Press();
        // The toggle starts off, so this single press must leave it on.
        UiSystem.FindPressTarget(w.World, "MainCanvas/GameOverPopup/Music")!.Press();

        // The target found earlier is kept and asked again, so CanPress has to reflect the present
        // state and not the state at lookup. Pressing while it is false must do nothing, which is
        // why the log ends with one entry.
        popup.Interactable = false;
        Assert.False(target.CanPress);
        target.Press();
        popup.Interactable = true;
        revive.Interactable = false;
        Assert.False(target.CanPress);
        popup.SceneObject.SetActive(false);
        Assert.False(target.CanPress);

        Assert.Equal(["ReviveButton"], log);
        Assert.True(toggle.IsOn);
        Assert.Null(UiSystem.FindPressTarget(w.World, "MainCanvas/GameOverPopup/Missing"));
        // An object that exists but has nothing to press gives null, just as a missing path does.
        Assert.Null(UiSystem.FindPressTarget(w.World, "MainCanvas/GameOverPopup"));
    }

    [Fact]
    public void APressedButtonIsTintedWhileThePointerIsHeldAndDimmedWhenUnusable()
    {
        using var w = new UiWorld();
        var (button, _) = CountingButton(w.Root, "b", Layout.Center(300, 300));
        var image = button.GetComponent<Image>()!;

        // Holding keeps the pointer down after the frame of the press, so the pressed state can
        // still be seen when the frame is over.
        w.Press(540, 960, hold: true);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, image.Tint);

        w.Release();
        Assert.False(button.IsPressed);
        Assert.Equal(Color4.White, image.Tint);

        button.Interactable = false;
        // No frame runs between the change and this check, so the tint must follow the flag at
        // once.
        Assert.Equal(button.DisabledTint, image.Tint);
    }

    [Fact]
    public void AClickThatClosesItsPopupDoesNotReachWhatWasUnderIt()
    {
        using var w = new UiWorld();
        var log = new List<string>();
        CountingButton(w.Root, "menu", Layout.Fill, log);
        var popup = Ui.Group(w.Root, "Popup", Layout.Fill);
        var (close, _) = CountingButton(popup.Transform, "close", Layout.Fill, log);
        // Closes the popup in the middle of dispatching the first press. That press must end there
        // although the menu is now exposed; the second press, at the same point, reaches the menu.
        close.OnClick.AddListener(() => popup.SceneObject.SetActive(false));

        w.Press(540, 960);
        w.Press(540, 960);

        Assert.Equal(["close", "menu"], log);
    }
}
