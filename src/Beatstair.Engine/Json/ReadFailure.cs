using System.Text.Json;

namespace Beatstair.Engine.Json;

/// <summary>A reading fault on its way up: each record and list level it passes adds its part of the
/// key path, and the top turns it into a <see cref="JsonRecordException"/> with line and column.</summary>
internal sealed class ReadFailure : Exception
{
    private ReadFailure(string problem, long offset, long line, long column, Exception? inner)
        : base(problem, inner)
    {
        Offset = offset;
        Line = line;
        Column = column;
    }

    /// <summary>Byte offset into the text, or -1 when <see cref="Line"/> and <see cref="Column"/> are known.</summary>
    public long Offset { get; }
    public long Line { get; }
    public long Column { get; }
    public string Path { get; private set; } = "";

    /// <summary>A value that does not fit, found at the reader's current token.</summary>
    public static ReadFailure At(ref Utf8JsonReader reader, string problem) =>
        new(problem, reader.TokenStartIndex, 0, 0, null);

    /// <summary>Text that is not valid JSON, as the reader reported it (0-based line and byte).</summary>
    public static ReadFailure From(JsonException e) =>
        new(e.Message, -1, (e.LineNumber ?? 0) + 1, (e.BytePositionInLine ?? 0) + 1, e);

    /// <summary>Whether the text is not valid JSON at all, rather than a value that does not fit.</summary>
    public bool IsSyntax => InnerException is JsonException;

    /// <summary>A string or key whose text cannot be a .NET string: bytes that are not UTF-8, or an escape
    /// of half a surrogate pair such as \ud800. The reader reports these as an InvalidOperationException.</summary>
    public static ReadFailure BadText(ref Utf8JsonReader reader, InvalidOperationException e) =>
        new($"text that is not valid Unicode ({e.Message})", reader.TokenStartIndex, 0, 0, null);

    public ReadFailure InField(string name)
    {
        Path = Path.Length == 0 ? name : Path[0] == '[' ? name + Path : name + "." + Path;
        return this;
    }

    public ReadFailure AtIndex(int index)
    {
        Path = Path.Length == 0 ? $"[{index}]" : Path[0] == '[' ? $"[{index}]" + Path : $"[{index}]." + Path;
        return this;
    }

    public JsonRecordException ToException(ReadOnlySpan<byte> text)
    {
        long line = Line, column = Column;
        if (Offset >= 0)
        {
            ReadOnlySpan<byte> before = text[..(int)Math.Min(Offset, text.Length)];
            int lastBreak = before.LastIndexOf((byte)'\n');
            line = before.Count((byte)'\n') + 1;
            column = before.Length - lastBreak;
        }
        return new JsonRecordException(Message, Path, line, column, InnerException);
    }
}
