namespace Beatstair.Engine.UI;

/// <summary>Widths of the characters of the UI font, for a font size of 1 (the renderer's font knows them).</summary>
public interface IGlyphMeasure
{
    float Advance(bool bold, int codepoint);
}

/// <summary>A text broken into lines for its rectangle: explicit line breaks always, and with wrapping at the
/// last space that keeps a line within the width (a single word wider than the line stays whole). With
/// shrink-to-fit the font size drops until the widest line fits. Rebuilding reuses the arrays.</summary>
public sealed class TextLines
{
    private int[] _starts = new int[4];
    private int[] _lengths = new int[4];
    private float[] _widths = new float[4];

    public int Count { get; private set; }

    /// <summary>The font size to draw with, in canvas units (below the text's own when shrunk).</summary>
    public float FontSize { get; private set; }

    /// <summary>First character of the line in the text's string.</summary>
    public int Start(int line) => _starts[line];

    /// <summary>Characters in the line (the space a wrap breaks at and line-break characters not included).</summary>
    public int Length(int line) => _lengths[line];

    /// <summary>Width of the line at <see cref="FontSize"/>, in canvas units.</summary>
    public float Width(int line) => _widths[line];

    public void Build(Text text, float width, IGlyphMeasure measure)
    {
        Count = 0;
        FontSize = text.FontSize;
        string value = text.Value;
        float size = text.FontSize;
        float limit = text.Wrap ? width : float.PositiveInfinity;

        int lineStart = 0;
        float lineWidth = 0f;
        int breakAt = -1;          // the last space on this line
        float widthAtBreak = 0f;   // the line's width before that space
        for (int i = 0; i < value.Length; i++)
        {
            char ch = value[i];
            if (ch == '\n')
            {
                Add(lineStart, LengthWithoutReturn(value, lineStart, i), lineWidth);
                lineStart = i + 1;
                lineWidth = 0f;
                breakAt = -1;
                continue;
            }
            if (ch == '\r') continue;

            int units = char.IsHighSurrogate(ch) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]) ? 2 : 1;
            int codepoint = units == 2 ? char.ConvertToUtf32(ch, value[i + 1]) : ch;
            float advance = measure.Advance(text.Bold, codepoint) * size;
            if (ch == ' ')
            {
                breakAt = i;
                widthAtBreak = lineWidth;
            }
            else if (lineWidth + advance > limit && breakAt > lineStart)
            {
                // The word that overflows starts the next line; the space before it goes.
                Add(lineStart, breakAt - lineStart, widthAtBreak);
                lineStart = breakAt + 1;
                i = breakAt;
                lineWidth = 0f;
                breakAt = -1;
                continue;
            }
            lineWidth += advance;
            i += units - 1;
        }
        Add(lineStart, LengthWithoutReturn(value, lineStart, value.Length), lineWidth);

        if (!text.ShrinkToFit || width <= 0f) return;
        float widest = 0f;
        for (int l = 0; l < Count; l++) widest = MathF.Max(widest, _widths[l]);
        if (widest <= width) return;
        float factor = width / widest;
        FontSize *= factor;
        for (int l = 0; l < Count; l++) _widths[l] *= factor;
    }

    private static int LengthWithoutReturn(string value, int start, int end)
    {
        int length = end - start;
        return length > 0 && value[end - 1] == '\r' ? length - 1 : length;
    }

    private void Add(int start, int length, float width)
    {
        if (Count == _starts.Length)
        {
            Array.Resize(ref _starts, Count * 2);
            Array.Resize(ref _lengths, Count * 2);
            Array.Resize(ref _widths, Count * 2);
        }
        _starts[Count] = start;
        _lengths[Count] = length;
        _widths[Count] = width;
        Count++;
    }
}
