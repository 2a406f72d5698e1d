using System.Numerics;

namespace Beatstair.Engine.UI;

/// <summary>A vertical list in a clipped viewport. The content hangs from the viewport's top; the scroll offset
/// is how far it has been pushed up (0 shows its top), clamped so that the content never leaves a gap.
/// The wheel over the view scrolls it; a drag moves it with the pointer and lets it glide on a little after
/// the release. Runs in unscaled time, so a paused game still scrolls.</summary>
public sealed class ScrollView : Beatstair.Engine.Scenes.Component
{
    private float _velocity;
    private bool _dragging;
    private float _dragStartOffset;
    private float _dragStartPointerY;

    /// <summary>The clipped window onto the content.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>The list itself, a child of the viewport anchored to its top.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Canvas units moved per step of the wheel.</summary>
    public float WheelStep { get; set; } = 120f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool IsDragging => _dragging;

    /// <summary>Speed of the glide in canvas units per second (positive: the content moves up).</summary>
    public float Velocity => _velocity;

    /// <summary>How far the content has been pushed up, in canvas units.</summary>
    public float ScrollOffset
    {
        get => Content?.AnchoredPosition.Y ?? 0f;
        set
        {
            if (Content is null) return;
            float clamped = Math.Clamp(value, 0f, MaxScrollOffset);
            var p = Content.AnchoredPosition;
            if (p.Y != clamped) Content.AnchoredPosition = new Vector2(p.X, clamped);
        }
    }

    /// <summary>The largest offset: the content's overhang below the viewport.</summary>
    public float MaxScrollOffset
    {
        get
        {
            if (Content is null || Viewport is null) return 0f;
            return MathF.Max(0f, Content.Size.Y - Viewport.Size.Y);
        }
    }

    /// <summary>1 at the top, 0 at the bottom (1 when everything fits).</summary>
    public float VerticalNormalizedPosition
    {
        get { float max = MaxScrollOffset; return max > 0f ? 1f - ScrollOffset / max : 1f; }
        set => ScrollOffset = (1f - Math.Clamp(value, 0f, 1f)) * MaxScrollOffset;
    }

    /// <summary>One wheel movement (positive: away from the player, towards the top).</summary>
    public void Wheel(float delta)
    {
        _velocity = 0f;
        ScrollOffset -= delta * WheelStep;
    }

    internal void BeginDrag(Vector2 pointer)
    {
        _dragging = true;
        _velocity = 0f;
        _dragStartOffset = ScrollOffset;
        _dragStartPointerY = pointer.Y;
    }

    internal void Drag(Vector2 pointer, float deltaTime)
    {
        // The pointer counts down the screen; the offset grows as the content is pushed up.
        float before = ScrollOffset;
        ScrollOffset = _dragStartOffset + (_dragStartPointerY - pointer.Y);
        if (deltaTime > 0f)
        {
            float speed = (ScrollOffset - before) / deltaTime;
            _velocity = _velocity + (speed - _velocity) * MathF.Min(1f, deltaTime * 10f);
        }
    }

    internal void EndDrag()
    {
        _dragging = false;
        if (!Inertia) _velocity = 0f;
    }

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!_dragging && _velocity != 0f)
        {
            float before = ScrollOffset;
            ScrollOffset = before + _velocity * dt;
            _velocity *= MathF.Pow(DecelerationRate, dt);
            // Stop at an end, and once the glide is too slow to see.
            if (ScrollOffset == before || MathF.Abs(_velocity) < 1f) _velocity = 0f;
        }
        else
        {
            // The content may have shrunk or grown: keep the offset in range.
            float offset = ScrollOffset;
            ScrollOffset = offset;
        }
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = 0f;
    }
}
