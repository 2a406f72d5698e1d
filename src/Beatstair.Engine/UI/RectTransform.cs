using System.Numerics;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.UI;

/// <summary>A rectangle in canvas units, measured from the canvas's top-left corner with y growing downwards.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Whether the point lies inside; empty rectangles contain nothing.</summary>
    public bool Contains(Vector2 p) => Width > 0f && Height > 0f && p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public UiRect Intersect(UiRect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(Right, other.Right), y1 = MathF.Min(Bottom, other.Bottom);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>The transform of a UI element: a rectangle placed by anchors in its parent's rectangle.
/// Anchors, pivot and the anchored position count from the bottom-left with y up, so that "move up" means a
/// larger y; <see cref="CanvasRect"/> is given from the canvas's top-left for drawing and hit tests.
/// The anchored position is the local position's x and y, so position tweens move elements.
/// Scale applies around the pivot, to the element and everything below it; rotation about z turns the
/// drawing (a spinning disc), while hit tests use the unrotated rectangle.</summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // Layout cache: valid while nothing of this element changed and the parent's layout is the one it was
    // computed against. Each recompute bumps the stamp, so descendants notice.
    private int _version;
    private int _cachedVersion = -1;
    private RectTransform? _cachedParent;
    private int _cachedParentStamp;
    private int _stamp;
    private Vector2 _size;
    private Matrix3x2 _toCanvas;
    private float _canvasRotation;
    private Vector2 _canvasScale;
    private UiRect _canvasRect;

    public RectTransform(SceneObject owner) : base(owner) { }

    /// <summary>Lower-left anchor in the parent's rectangle, 0..1 on each axis.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; _version++; } }

    /// <summary>Upper-right anchor in the parent's rectangle, 0..1 on each axis.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; _version++; } }

    /// <summary>The point of the rectangle that the anchored position places, 0..1 from the bottom-left.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; _version++; } }

    /// <summary>The size beyond the span of the anchors: the whole size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; _version++; } }

    /// <summary>The pivot's offset from its anchor point, in canvas units, y up.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = LocalPosition; return new Vector2(p.X, p.Y); }
        set => LocalPosition = new Vector3(value.X, value.Y, LocalPosition.Z);
    }

    /// <summary>The rectangle's own size before scaling.</summary>
    public Vector2 Size { get { Refresh(); return _size; } }

    /// <summary>The rectangle on the canvas with every scale above and here applied around the pivots,
    /// from the top-left, y down.</summary>
    public UiRect CanvasRect { get { Refresh(); return _canvasRect; } }

    /// <summary>Total rotation about z in degrees, counter-clockwise on screen.</summary>
    public float CanvasRotation { get { Refresh(); return _canvasRotation; } }

    /// <summary>Product of the x and y scales down the chain.</summary>
    public Vector2 CanvasScale { get { Refresh(); return _canvasScale; } }

    /// <summary>The pivot on the canvas, from the top-left, y down.</summary>
    public Vector2 CanvasPivot
    {
        get
        {
            Refresh();
            var p = Vector2.Transform(_size * _pivot, _toCanvas);
            return new Vector2(p.X, Canvas.ReferenceHeight - p.Y);
        }
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        _version++;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _version++;
        AnchoredPosition = new Vector2(left * (1f - _pivot.X) - right * _pivot.X, bottom * (1f - _pivot.Y) - top * _pivot.Y);
    }

    /// <summary>Moves the element so that its pivot lands on a canvas point (top-left origin, y down).</summary>
    public void SetCanvasPivot(Vector2 canvasPoint)
    {
        var parent = Parent as RectTransform;
        Matrix3x2 parentToCanvas = Matrix3x2.Identity;
        Vector2 parentSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        if (parent is not null)
        {
            parent.Refresh();
            parentToCanvas = parent._toCanvas;
            parentSize = parent._size;
        }
        if (!Matrix3x2.Invert(parentToCanvas, out var toParent)) return;
        var local = Vector2.Transform(new Vector2(canvasPoint.X, Canvas.ReferenceHeight - canvasPoint.Y), toParent);
        var aMin = _anchorMin * parentSize;
        var aMax = _anchorMax * parentSize;
        AnchoredPosition = local - (aMin + (aMax - aMin) * _pivot);
    }

    protected override void OnChanged() => _version++;

    protected internal override void CopyFrom(Transform source)
    {
        if (source is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _sizeDelta = r._sizeDelta;
        }
        base.CopyFrom(source);
    }

    protected internal override Transform CreateFor(SceneObject owner) => new RectTransform(owner);

    private void Refresh()
    {
        var parent = Parent as RectTransform;
        parent?.Refresh();
        if (_cachedVersion == _version && ReferenceEquals(parent, _cachedParent)
            && (parent is null || parent._stamp == _cachedParentStamp))
            return;

        Vector2 parentSize;
        Matrix3x2 parentToCanvas;
        float parentRotation;
        Vector2 parentScale;
        if (parent is null)
        {
            // A root element is laid out in the whole reference canvas.
            parentSize = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            parentToCanvas = Matrix3x2.Identity;
            parentRotation = 0f;
            parentScale = Vector2.One;
        }
        else
        {
            parentSize = parent._size;
            parentToCanvas = parent._toCanvas;
            parentRotation = parent._canvasRotation;
            parentScale = parent._canvasScale;
        }

        var aMin = _anchorMin * parentSize;
        var aMax = _anchorMax * parentSize;
        var size = aMax - aMin + _sizeDelta;
        var pivotInParent = aMin + (aMax - aMin) * _pivot + AnchoredPosition;
        var scale = LocalScale;
        float angle = ZAngleDegrees(LocalRotation);

        var local = Matrix3x2.CreateTranslation(-size * _pivot)
                    * Matrix3x2.CreateScale(scale.X, scale.Y)
                    * Matrix3x2.CreateRotation(angle * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(pivotInParent);
        _size = size;
        _toCanvas = local * parentToCanvas;
        _canvasRotation = parentRotation + angle;
        _canvasScale = parentScale * new Vector2(scale.X, scale.Y);
        _canvasRect = ComputeCanvasRect();

        _cachedVersion = _version;
        _cachedParent = parent;
        _cachedParentStamp = parent?._stamp ?? 0;
        _stamp++;
    }

    private UiRect ComputeCanvasRect()
    {
        var pivotCanvas = Vector2.Transform(_size * _pivot, _toCanvas);
        var scaled = _size * _canvasScale;
        float x0 = pivotCanvas.X - scaled.X * _pivot.X, x1 = x0 + scaled.X;
        float y0 = pivotCanvas.Y - scaled.Y * _pivot.Y, y1 = y0 + scaled.Y;
        float left = MathF.Min(x0, x1), bottomUp = MathF.Min(y0, y1);
        float width = MathF.Abs(x1 - x0), height = MathF.Abs(y1 - y0);
        return new UiRect(left, Canvas.ReferenceHeight - (bottomUp + height), width, height);
    }

    /// <summary>The turn about z of a rotation that is (mostly) about z, in degrees.</summary>
    private static float ZAngleDegrees(Quaternion q)
    {
        if (q.Z == 0f) return 0f;
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }
}
