using System.Text;
using Beatstair.Engine.UI;

namespace Beatstair.Desktop.Rendering;

/// <summary>A text's lines as null-terminated UTF-8 in one buffer, measured once per change of the text or of
/// its width, and kept in the text's backend slot. Rebuilding reuses the buffers.</summary>
internal sealed class UiTextLayout
{
    private readonly TextLines _lines = new();
    private byte[] _bytes = new byte[64];
    private int[] _byteStarts = new int[4];
    private int _version = -1;
    private float _measuredForWidth = -1f;

    public int LineCount => _lines.Count;

    /// <summary>Font size to draw with, in canvas units.</summary>
    public float FontSize => _lines.FontSize;

    public byte[] Bytes => _bytes;
    public int LineStart(int line) => _byteStarts[line];
    public float LineWidth(int line) => _lines.Width(line);

    /// <summary>Where a caret goes: the end of the last line.</summary>
    public float LastLineWidth => _lines.Count > 0 ? _lines.Width(_lines.Count - 1) : 0f;

    public bool IsCurrent(Text text, float width) =>
        _version == text.LayoutVersion && (!(text.Wrap || text.ShrinkToFit) || _measuredForWidth == width);

    public void Build(Text text, float width, IGlyphMeasure fonts)
    {
        _version = text.LayoutVersion;
        _measuredForWidth = width;
        _lines.Build(text, width, fonts);

        string value = text.Value;
        int needed = Encoding.UTF8.GetMaxByteCount(value.Length) + _lines.Count;
        if (_bytes.Length < needed) _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        if (_byteStarts.Length < _lines.Count) _byteStarts = new int[Math.Max(_lines.Count, _byteStarts.Length * 2)];

        int write = 0;
        for (int line = 0; line < _lines.Count; line++)
        {
            _byteStarts[line] = write;
            write += Encoding.UTF8.GetBytes(value.AsSpan(_lines.Start(line), _lines.Length(line)), _bytes.AsSpan(write));
            _bytes[write++] = 0;
        }
    }
}
