using System.Text;
using System.Text.Json;

namespace Beatstair.Engine.Json;

/// <summary>The reader's string calls, with text that cannot be a .NET string (bytes that are not UTF-8, an
/// escaped half of a surrogate pair) reported as a reading fault like any other bad value. The reader
/// itself throws InvalidOperationException for it, which no caller of a parse expects.</summary>
internal static class JsonText
{
    public static string GetString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString() ?? ""; }
        catch (InvalidOperationException e) { throw ReadFailure.BadText(ref reader, e); }
    }

    public static bool Equals(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8)
    {
        try { return reader.ValueTextEquals(utf8); }
        catch (InvalidOperationException e) { throw ReadFailure.BadText(ref reader, e); }
    }

    /// <summary>The key or string for a key path in a message: its text, or its raw bytes made readable
    /// when the text is not valid.</summary>
    public static string ForPath(ref Utf8JsonReader reader)
    {
        try { return reader.GetString() ?? ""; }
        catch (InvalidOperationException) { return Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray()); }
    }
}
