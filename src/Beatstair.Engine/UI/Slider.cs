using System.Numerics;
using Beatstair.Engine.Input;

namespace Beatstair.Engine.UI;

/// <summary>A horizontal bar with a value between <see cref="Min"/> and <see cref="Max"/>, always clamped to
/// that range. The fill stretches from the left edge to the value and the handle sits at it; a press sets the
/// value under the pointer and dragging moves it while the pointer is held.</summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>Changing the range clamps the value into it (and reports a change).</summary>
    public float Min
    {
        get => _min;
        set { _min = value; if (_max < _min) _max = _min; Set(_value, notify: true); }
    }

    public float Max
    {
        get => _max;
        set { _max = value; if (_min > _max) _min = _max; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
    }

    /// <summary>Stretched from the left to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    /// <summary>How far one arrow key or d-pad press moves the value; 0 moves a twentieth of the range.</summary>
    public float KeyStep { get; set; }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Sets the value under a canvas point (top-left origin), as a press or drag there does.</summary>
    public void SetValueAt(Vector2 canvasPoint)
    {
        var rect = RectTransform.CanvasRect;
        if (rect.Width <= 0f) return;
        NormalizedValue = (canvasPoint.X - rect.X) / rect.Width;
    }

    internal override void OnPress(PointerPress press, UiSystem system)
    {
        if (IsInteractableInHierarchy) SetValueAt(press.CanvasPosition);
    }

    private void Set(float value, bool notify)
    {
        float clamped = Math.Clamp(value, _min, _max);
        bool changed = clamped != _value;
        _value = clamped;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(clamped);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (_fillRect is not null)
        {
            _fillRect.SetAnchors(Vector2.Zero, new Vector2(t, 1f));
            _fillRect.SizeDelta = Vector2.Zero;
            _fillRect.AnchoredPosition = Vector2.Zero;
        }
        if (_handleRect is not null)
        {
            _handleRect.SetAnchors(new Vector2(t, 0f), new Vector2(t, 1f));
            _handleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void OnCloned() => OnValueChanged = new UiEvent<float>();
}
