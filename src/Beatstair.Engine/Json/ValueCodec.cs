using System.Text.Json;

namespace Beatstair.Engine.Json;

/// <summary>Writes and reads one kind of field value. Values travel boxed; plans are built once per type.</summary>
internal abstract class ValueCodec
{
    /// <summary>Whether <see cref="Read"/> wants the field's present value (records and vectors are
    /// read over it, so keys absent from the text keep what was there).</summary>
    public virtual bool ReadsOverCurrent => false;

    /// <summary>Whether the value is written as a JSON object, the only form allowed at the top.</summary>
    public virtual bool IsObject => false;

    /// <param name="arrayItem">True for a list element; number text then needs its own line break in the pretty form.</param>
    public abstract void Write(Utf8JsonWriter writer, object? value, bool arrayItem);

    /// <summary>Reads the value whose first token the reader is on, leaving it on the value's last token.</summary>
    public abstract object? Read(ref Utf8JsonReader reader, object? current);

    protected static ReadFailure Mismatch(ref Utf8JsonReader reader, string expected) =>
        ReadFailure.At(ref reader, $"expected {expected}, found {Describe(reader.TokenType)}");

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
