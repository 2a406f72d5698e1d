using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.UI;

/// <summary>Who the keys and the gamepad belong to this frame.</summary>
public enum KeyOwner
{
    /// <summary>The menus: arrows, Tab and the d-pad move the focus, confirm presses the focused control.</summary>
    Menu,

    /// <summary>A screen that is tapped (waiting for a touch, tapping along to a click track): the tap keys tap
    /// unless the player moved the focus onto a control first.</summary>
    TapScreen,

    /// <summary>A level runs: every key is the game's, and no control shows a focus.</summary>
    Play,
}

// The focus of keyboard and gamepad: one control at a time, among the usable controls a press could reach now
// (a popup's blocker hides what lies below it). Arrows and the d-pad move it to the nearest control that way,
// Tab and Shift+Tab (the shoulder buttons) through the controls in reading order; Enter, Space or the gamepad's South button press it.
// A click moves it too. A control in a scroll view that lies outside its viewport can be focused and is then
// scrolled into view.
public sealed partial class UiSystem
{
    private readonly List<Selectable> _candidates = new();
    private readonly List<Canvas> _canvasOrder = new();
    private Selectable? _selected;
    private bool _byKeys;
    private KeyOwner _owner;

    /// <summary>Tells the focus who owns the keys, before the world's <see cref="World.KeyOwnerNow"/>; without either the
    /// menus always do.</summary>
    public Func<KeyOwner>? KeyOwnerNow { get; set; }

    /// <summary>The control with the keyboard and gamepad focus, when it can still be used and reached.</summary>
    public Selectable? Selected => _owner != KeyOwner.Play && _selected is { } s && IsUsable(s) ? s : null;

    /// <summary>Whether the focus should be drawn: the keys or the gamepad moved it last. A click moves it
    /// without a ring, so the next arrow goes on from the clicked control.</summary>
    public bool ShowsFocus => _byKeys && Selected is not null;

    /// <summary>Puts the keyboard focus on a control (a click on it does the same).</summary>
    public void Select(Selectable? selectable, bool byKeys = true)
    {
        if (ReferenceEquals(_selected, selectable)) { _byKeys |= byKeys; return; }
        _selected = selectable;
        _byKeys = byKeys;
        if (selectable is not null && byKeys)
        {
            ScrollIntoView(selectable);
            Log.Info($"Focus: {selectable.SceneObject.Path}");
        }
    }

    /// <summary>Applies this frame's navigation keys; true when a text field's typing began with them.</summary>
    private bool Navigate(World world, InputState input)
    {
        var owner = KeyOwnerNow?.Invoke() ?? world.KeyOwnerNow?.Invoke() ?? KeyOwner.Menu;
        _owner = owner;
        input.MenusHaveKeys = owner == KeyOwner.Menu;
        if (owner == KeyOwner.Play) return false;

        var editing = Focused;
        // The gamepad's shoulder buttons step through the controls as Tab and Shift+Tab do.
        bool back = input.IsPadPressed(PadButton.LeftShoulder);
        bool shift = back || input.ShiftDown && input.IsKeyPressed(Key.Tab);
        bool tab = back || input.IsKeyPressed(Key.Tab) || input.IsPadPressed(PadButton.RightShoulder);
        bool up = input.IsPadPressed(PadButton.Up), down = input.IsPadPressed(PadButton.Down);
        bool left = input.IsPadPressed(PadButton.Left), right = input.IsPadPressed(PadButton.Right);
        if (editing is null)
        {
            up |= input.IsKeyPressed(Key.Up); down |= input.IsKeyPressed(Key.Down);
            left |= input.IsKeyPressed(Key.Left); right |= input.IsKeyPressed(Key.Right);
        }
        else
        {
            // Left, Right, Home and End move the caret; Up, Down, Tab and Escape (which is the back key too) leave the field.
            bool leaves = tab || input.IsKeyPressed(Key.Escape) || input.IsKeyPressed(Key.Up) || input.IsKeyPressed(Key.Down) || up || down;
            if (!leaves) return false;
            up |= input.IsKeyPressed(Key.Up); down |= input.IsKeyPressed(Key.Down);
            Unfocus();
        }

        bool confirm = editing is null
            && (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space) || input.IsPadPressed(PadButton.South));
        if (!(tab || up || down || left || right || confirm))
        {
            // A menu that lost its focused control (a popup opened, a screen changed) gives the focus to its first
            // control when the player is using the keys.
            if (_byKeys && owner == KeyOwner.Menu && Selected is null && _selected is not null)
            {
                // Nothing to take it yet (a popup still growing in): the lost control waits to hand it on.
                Collect(world);
                if (First() is { } first)
                {
                    _selected = null;
                    Select(first);
                }
            }
            return false;
        }

        var current = Selected;
        if (current is Slider slider && (left || right))
        {
            float step = slider.KeyStep > 0f ? slider.KeyStep : (slider.Max - slider.Min) / 20f;
            slider.Value += right ? step : -step;
            _byKeys = true;
            return false;
        }

        if (confirm)
        {
            // Without a focus the confirm keys (which tap too) are left to the screen: only the moving keys bring
            // the focus up, so a tap is never turned into a press of a button the player did not choose.
            if (current is null || !_byKeys && owner == KeyOwner.TapScreen) return false;
            input.TapKeysTaken = true;
            _byKeys = true;
            switch (current)
            {
                case IPressTarget target:
                    target.Press();
                    break;
                case InputField field:
                    Focus(field);
                    return true;
            }
            return false;
        }

        Collect(world);
        if (_candidates.Count == 0) return false;
        Selectable? next;
        if (current is null) next = First();
        else if (tab) next = Step(current, shift ? -1 : 1);
        else next = Nearest(current, up ? -Vector2.UnitY : down ? Vector2.UnitY : left ? -Vector2.UnitX : Vector2.UnitX);
        if (next is not null) Select(next);
        else _byKeys = true;
        return false;
    }

    private bool IsUsable(Selectable s) => !s.IsDestroyed && s.IsInteractableInHierarchy && IsReachable(s);

    private Selectable? First()
    {
        if (_candidates.Count == 0) return null;
        SortReadingOrder();
        return _candidates[0];
    }

    /// <summary>The control before or after this one in reading order, going round at the ends.</summary>
    private Selectable? Step(Selectable current, int by)
    {
        SortReadingOrder();
        int at = _candidates.IndexOf(current);
        if (at < 0) return _candidates[0];
        return _candidates[(at + by + _candidates.Count) % _candidates.Count];
    }

    /// <summary>The nearest control whose centre lies that way (within a cone of twice as far along as aside), a
    /// sideways miss counting double.</summary>
    private Selectable? Nearest(Selectable current, Vector2 direction)
    {
        var from = current.RectTransform.CanvasRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, current)) continue;
            var v = c.RectTransform.CanvasRect.Center - from;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float aside = MathF.Abs(direction.X != 0f ? v.Y : v.X);
            if (aside > 2f * along) continue;
            float score = along + 2f * aside;

            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private void SortReadingOrder() => _candidates.Sort(static (a, b) =>
    {
        var ra = a.RectTransform.CanvasRect;
        var rb = b.RectTransform.CanvasRect;
        // Controls whose middles are within a few units of a line are on one line, read left to right.
        float dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > 8f) return dy < 0 ? -1 : 1;
        return ra.Center.X.CompareTo(rb.Center.X);
    });

    /// <summary>Every usable control a press could reach now, on every active canvas.</summary>
    private void Collect(World world)
    {
        _candidates.Clear();
        _canvasOrder.Clear();
        _canvasOrder.AddRange(Canvas.GetActive(world));
        foreach (var canvas in _canvasOrder) CollectTree(canvas.SceneObject, world);
    }

    private void CollectTree(SceneObject obj, World world)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true, AllowsPresses: false }) return;
            if (components[i] is Selectable { Navigable: true } s && s.IsInteractableInHierarchy && IsReachable(s, world)) _candidates.Add(s);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].Owner, world);
    }

    private bool IsReachable(Selectable s) => World.Current is { } world && IsReachable(s, world);

    /// <summary>A press at the control's middle would reach it; for a control outside its scroll view's
    /// viewport, a press at the viewport's middle would reach the list.</summary>
    private static bool IsReachable(Selectable s, World world)
    {
        if (s.SceneObject.Transform is not RectTransform rect) return false;
        var r = rect.CanvasRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        var point = r.Center;
        var mask = MaskAbove(s.SceneObject);
        if (mask is not null && !mask.CanvasRect.Contains(point))
        {
            var hitInList = Raycast(world, mask.CanvasRect.Center);
            return hitInList is not null && IsWithin(hitInList, mask.Owner);
        }
        if (point.X < 0f || point.Y < 0f || point.X > Canvas.ReferenceWidth || point.Y > Canvas.ReferenceHeight) return false;
        var hit = Raycast(world, point);
        if (hit is null) return false;
        return ReferenceEquals(FindHandlerObject(hit), s.SceneObject) || IsWithin(hit, s.SceneObject);
    }

    private static RectTransform? MaskAbove(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.Owner.GetComponent<RectMask>() is { Enabled: true } && t is RectTransform r) return r;
        return null;
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.Owner, ancestor)) return true;
        return false;
    }

    private static void ScrollIntoView(Selectable s)
    {
        for (var t = s.SceneObject.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<ScrollView>() is not { Viewport: { } view } scroll) continue;
            var r = s.RectTransform.CanvasRect;
            var v = view.CanvasRect;
            if (r.Bottom > v.Bottom) scroll.ScrollOffset += r.Bottom - v.Bottom;
            else if (r.Y < v.Y) scroll.ScrollOffset -= v.Y - r.Y;
            return;
        }
    }
}
