using System.Text;
using Beatstair.Engine.UI;

namespace Beatstair.Desktop.Rendering;

/// <summary>A text's lines as null-terminated UTF-8 in one buffer, with their widths in canvas units, measured
/// once per change of the text or its width. Kept in the text's backend slot; rebuilding reuses the buffers.</summary>
internal sealed class UiTextLayout
{
    private byte[] _bytes = new byte[64];
    private int[] _lineStarts = new int[4];
    private float[] _lineWidths = new float[4];

    public int Version = -1;
    public float MeasuredForWidth = -1f;
    public int LineCount;

    /// <summary>Font size after shrinking to fit, in canvas units.</summary>
    public float FontSize;

    public byte[] Bytes => _bytes;
    public int LineStart(int line) => _lineStarts[line];
    public float LineWidth(int line) => _lineWidths[line];

    /// <summary>Width of the caret's line end: the last line's width.</summary>
    public float LastLineWidth => LineCount > 0 ? _lineWidths[LineCount - 1] : 0f;

    public bool IsCurrent(Text text, float width) =>
        Version == text.LayoutVersion && (!(text.Wrap || text.ShrinkToFit) || MeasuredForWidth == width);

    public void Build(Text text, float width, UiFonts fonts)
    {
        Version = text.LayoutVersion;
        MeasuredForWidth = width;
        LineCount = 0;
        FontSize = text.FontSize;
        string value = text.Value;
        EnsureBytes(Encoding.UTF8.GetMaxByteCount(value.Length) + value.Length + 1);

        int write = 0;
        int lineStartWrite = 0;
        float lineWidth = 0f;
        // The last break chance on the line: where in the text and the buffer, and the width before it.
        int breakRead = -1, breakWrite = -1;
        float widthAtBreak = 0f;
        float size = text.FontSize;
        float limit = text.Wrap ? width : float.PositiveInfinity;

        for (int i = 0; i < value.Length; i++)
        {
            int cp = value[i];
            int units = 1;
            if (char.IsHighSurrogate(value[i]) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                cp = char.ConvertToUtf32(value[i], value[i + 1]);
                units = 2;
            }
            if (cp == '\n')
            {
                EndLine(ref write, lineStartWrite, lineWidth);
                lineStartWrite = write;
                lineWidth = 0f;
                breakRead = breakWrite = -1;
                continue;
            }
            if (cp == '\r') continue;

            float advance = fonts.Advance(text.Bold, cp) * size;
            if (cp == ' ')
            {
                breakRead = i;
                breakWrite = write;
                widthAtBreak = lineWidth;
            }
            else if (lineWidth + advance > limit && breakWrite > lineStartWrite)
            {
                // Move the word that overflows to a new line, dropping the space before it.
                write = breakWrite;
                EndLine(ref write, lineStartWrite, widthAtBreak);
                lineStartWrite = write;
                lineWidth = 0f;
                i = breakRead;
                breakRead = breakWrite = -1;
                continue;
            }
            write += Encoding.UTF8.GetBytes(value.AsSpan(i, units), _bytes.AsSpan(write));
            lineWidth += advance;
            i += units - 1;
        }
        EndLine(ref write, lineStartWrite, lineWidth);

        if (text.ShrinkToFit && width > 0f)
        {
            float widest = 0f;
            for (int l = 0; l < LineCount; l++) widest = MathF.Max(widest, _lineWidths[l]);
            if (widest > width)
            {
                float factor = width / widest;
                FontSize *= factor;
                for (int l = 0; l < LineCount; l++) _lineWidths[l] *= factor;
            }
        }
    }

    private void EndLine(ref int write, int start, float width)
    {
        _bytes[write++] = 0;
        if (LineCount == _lineStarts.Length)
        {
            Array.Resize(ref _lineStarts, LineCount * 2);
            Array.Resize(ref _lineWidths, LineCount * 2);
        }
        _lineStarts[LineCount] = start;
        _lineWidths[LineCount] = width;
        LineCount++;
    }

    private void EnsureBytes(int needed)
    {
        if (_bytes.Length < needed) _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
    }
}
