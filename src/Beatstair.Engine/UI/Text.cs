namespace Beatstair.Engine.UI;

public enum HorizontalAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>A string drawn in the UI font inside its rectangle. The renderer measures and caches the layout
/// while the string and its settings stay the same, so set the text only when it changes.</summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 40f;
    private bool _bold;
    private bool _wrap;
    private bool _shrinkToFit;
    private float _lineSpacing = 1.15f;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _value) || value == _value) return;
            _value = value;
            LayoutVersion++;
        }
    }

    /// <summary>Height of the font in canvas units.</summary>
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; LayoutVersion++; } } }

    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; LayoutVersion++; } } }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; LayoutVersion++; } } }

    /// <summary>Draws smaller when the text is wider than its rectangle (titles of any length).</summary>
    public bool ShrinkToFit { get => _shrinkToFit; set { if (_shrinkToFit != value) { _shrinkToFit = value; LayoutVersion++; } } }

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; LayoutVersion++; } } }

    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Center;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>Grows whenever something that changes the measured layout changes; renderers compare it with
    /// the version they measured.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>A text field is being typed into: draw a caret at <see cref="CaretIndex"/>.</summary>
    public bool ShowCaret { get; internal set; }

    /// <summary>Where a text field's caret stands, in characters of <see cref="Value"/>.</summary>
    public int CaretIndex { get; internal set; }

    /// <summary>A text field's selection, start and end in characters (equal when nothing is selected).</summary>
    public int SelectionStart { get; internal set; }

    public int SelectionEnd { get; internal set; }

    /// <summary>How far a one-line field's text is pushed left so its caret stays in view, in canvas units; the
    /// renderer keeps it, a press on the field reads it.</summary>
    public float ScrollOffset { get; set; }

    /// <summary>Width of the first <paramref name="count"/> characters of the value.</summary>
    public float PrefixWidth(int count)
    {
        count = Math.Clamp(count, 0, Value.Length);
        var measure = World.Current?.Rendering.MeasureTextWidth;
        return measure is null ? count * FontSize * 0.5f : measure(this, Value[..count]);
    }
}
