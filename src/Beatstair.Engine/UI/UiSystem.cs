using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.UI;

/// <summary>Delivers the frame's pointer presses to the UI, stepped by the world after the trigger pass and
/// before the per-frame steps. Each press goes to the topmost element under it that takes presses (canvases by
/// sort order, later siblings above earlier ones, children above their parent); from there it goes to the
/// first object at or above that has a control or a press handler: handlers hear of it, then a button clicks,
/// a toggle flips, a slider takes the value, a text field takes the focus. The nearest slider or scroll view
/// at or above also follows the pointer while it is held. A press over nothing goes to nobody. The wheel
/// scrolls the scroll view under the pointer; a focused text field takes the typing. A tap key is a press at
/// <see cref="KeyTapPoint"/> for a key-tap target found there (<see cref="IKeyTapTarget"/>), and nothing
/// otherwise.</summary>
public sealed partial class UiSystem : IFrameSystem
{
    private Selectable? _pressed;
    private Slider? _dragSlider;
    private ScrollView? _dragScroll;
    private InputField? _focused;

    private UiSystem() { }

    /// <summary>Makes a press dispatcher the world's; a world that has one keeps it, with what it was told.</summary>
    public static UiSystem Install(World world)
    {
        if (world.PressDispatch is UiSystem installed) return installed;
        var system = new UiSystem();
        world.PressDispatch = system;
        return system;
    }

    /// <summary>The canvas point a tap key presses: where a player's tap on the play area would land.</summary>
    public Vector2 KeyTapPoint { get; set; } = new(540f, 1500f);

    /// <summary>The text field being typed into; key taps are text then, not game input.</summary>
    public InputField? Focused => _focused is { IsFocused: true } f && f.IsActiveAndEnabled ? f : null;

    public void Step(World world)
    {
        var input = world.Input;
        input.TextEditing = Focused is not null;
        if (_pressed is not null && !input.PointerHeld) Release();
        FollowDrag(input, world.Time.UnscaledDeltaTime);

        var presses = input.Presses;
        for (int i = 0; i < presses.Count; i++)
            if (presses[i].Button == PointerButton.Left) Dispatch(world, presses[i]);

        if (input.WheelDelta != 0f) Wheel(world, input);

        // The keys first move the focus; a field whose typing began with this frame's key takes no text yet.
        if (Navigate(world, input)) return;

        // A confirm key that pressed the focused control is taken, and taps nothing.
        if (Focused is null)
        {
            int taps = input.KeyTaps;
            for (int i = 0; i < taps; i++) KeyTap(world, input.KeyTapTime(i));
        }

        var focused = Focused;
        if (focused is null)
        {
            if (_focused is not null) Unfocus();
        }
        else
        {
            focused.ProcessTyping(input);
        }
    }

    /// <summary>One tap key, dispatched as a press at <see cref="KeyTapPoint"/> when what a press there reaches is
    /// a key-tap target that takes it now; true when it was. Anything else there (a popup, a dialog, an overlay,
    /// a menu) takes the key as its own and it does nothing.</summary>
    public bool KeyTap(World world, double time = double.NaN)
    {
        var hit = Raycast(world, KeyTapPoint);
        var target = hit is null ? null : FindHandlerObject(hit);
        if (target is null || !TakesKeyTap(target)) return false;
        Dispatch(world, new PointerPress(KeyTapPoint, KeyTapPoint, PointerButton.Left, time));
        // A key is no held pointer: the control it pressed is released at once.
        Release();
        return true;
    }

    private static bool TakesKeyTap(SceneObject target)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IKeyTapTarget { TakesKeyTap: true } && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The object of the topmost element under a canvas point (top-left origin) that takes presses.</summary>
    public static SceneObject? Raycast(World world, Vector2 canvasPoint)
    {
        var canvases = Canvas.GetActive(world);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(canvases[i].SceneObject, canvasPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>What a script presses by object path from the root ("MainCanvas/GameOverPopup/ReviveButton"):
    /// the object's button or toggle, or none when there is no such object or it has none.</summary>
    public static IPressTarget? FindPressTarget(World world, string path)
    {
        var obj = world.Scenes.Find(path);
        return obj?.GetComponent<IPressTarget>();
    }

    /// <summary>Puts the typing focus on a text field (a press on it does the same).</summary>
    public void Focus(InputField field)
    {
        if (ReferenceEquals(_focused, field)) return;
        Unfocus();
        _focused = field;
        field.SetFocused(true);
    }

    /// <summary>Ends editing of the focused text field, if any.</summary>
    public void Unfocus()
    {
        if (_focused is not null && !_focused.IsDestroyed) _focused.SetFocused(false);
        _focused = null;
    }

    private void Dispatch(World world, PointerPress press)
    {
        var hit = Raycast(world, press.CanvasPosition);
        var target = hit is null ? null : FindHandlerObject(hit);
        if (_focused is not null && (target is null || !ReferenceEquals(target, _focused.SceneObject))) Unfocus();
        if (target is null) return;

        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is IPointerPressHandler handler && components[i].IsActiveAndEnabled)
                handler.OnPointerPress(press);
        }
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is Selectable selectable && selectable.IsActiveAndEnabled)
            {
                if (selectable.IsInteractableInHierarchy)
                {
                    Press(selectable);
                    Select(selectable, byKeys: false);
                }
                selectable.OnPress(press, this);
            }
        }
        BeginDrag(hit!, press.CanvasPosition);
    }

    private void Press(Selectable selectable)
    {
        Release();
        _pressed = selectable;
        selectable.IsPressed = true;
    }

    private void Release()
    {
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
        _dragSlider = null;
        if (_dragScroll is not null && !_dragScroll.IsDestroyed) _dragScroll.EndDrag();
        _dragScroll = null;
    }

    private void BeginDrag(SceneObject hit, Vector2 pointer)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var obj = t.Owner;
            if (obj.GetComponent<Slider>() is { } slider && slider.IsActiveAndEnabled)
            {
                if (slider.IsInteractableInHierarchy) _dragSlider = slider;
                return;
            }
            if (obj.GetComponent<ScrollView>() is { } scroll && scroll.IsActiveAndEnabled)
            {
                if (_dragScroll is not null && !ReferenceEquals(_dragScroll, scroll)) _dragScroll.EndDrag();
                _dragScroll = scroll;
                scroll.BeginDrag(pointer);
                return;
            }
        }
    }

    private void FollowDrag(InputState input, float deltaTime)
    {
        if (!input.PointerHeld)
        {
            if (_dragSlider is not null || _dragScroll is not null) Release();
            return;
        }
        if (_dragSlider is not null)
        {
            if (_dragSlider.IsInteractableInHierarchy) _dragSlider.SetValueAt(input.PointerCanvasPosition);
            else _dragSlider = null;
        }
        if (_dragScroll is not null)
        {
            if (_dragScroll.IsActiveAndEnabled) _dragScroll.Drag(input.PointerCanvasPosition, deltaTime);
            else _dragScroll = null;
        }
    }

    private static void Wheel(World world, InputState input)
    {
        var hit = Raycast(world, input.PointerCanvasPosition);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<ScrollView>() is { } scroll && scroll.IsActiveAndEnabled)
            {
                scroll.Wheel(input.WheelDelta);
                return;
            }
        }
    }

    /// <summary>The first object from the hit upwards with an enabled control or press handler.</summary>
    private static SceneObject? FindHandlerObject(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if ((c is Selectable || c is IPointerPressHandler || c is ScrollView) && c.IsActiveAndEnabled) return t.Owner;
            }
            if (t.Owner.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static SceneObject? RaycastTree(SceneObject obj, Vector2 point)
    {
        if (!obj.ActiveInHierarchy || obj.Transform is not RectTransform rect) return null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is CanvasGroup group && !group.AllowsPresses) return null;
            if (c is RectMask && !rect.CanvasRect.Contains(point)) return null;
        }

        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Owner;
            // A nested canvas is hit on its own turn, by its sort order.
            if (!child.ActiveSelf || child.GetComponent<Canvas>() is not null) continue;
            var hit = RaycastTree(child, point);
            if (hit is not null) return hit;
        }

        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true, Enabled: true } && rect.CanvasRect.Contains(point)) return obj;
        }
        return null;
    }
}
