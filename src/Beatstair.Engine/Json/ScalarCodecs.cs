/*
 * Turns integers, enums, floats, doubles, booleans and strings into single JSON tokens and back.
 * RecordTypes picks the codec and its settings from a field's type; Write then gets the boxed
 * value, and Read returns a new box without looking at the current value. Read tests the token
 * kind before it parses, and a misfit is thrown as a ReadFailure at the reader's token so that the
 * levels above can add their key path. A codec holds nothing but its constructor arguments, so the
 * one cached for a type can serve all fields of that type.
 */
using System.Globalization;
using System.Text.Json;

namespace Beatstair.Engine.Json;

/// <summary>Every integer type and enums over them. Enums are written as their integer, and integers
/// that the enum does not define are kept. A whole number written with a fraction ("2.0") is accepted.</summary>
internal sealed class IntegerCodec(TypeCode code, Type? enumType = null) : ValueCodec
{
    public override void Write(Utf8JsonWriter writer, object? value, bool arrayItem)
    {
        // Values above long.MaxValue would overflow Convert.ToInt64, so ulong has its own branch.
        // Convert, unlike an unboxing cast, takes enums and any integer box; RecordSurvey relies
        // on this when it passes a long whatever the field's type.
        if (code == TypeCode.UInt64) writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        else writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    public override object? Read(ref Utf8JsonReader reader, object? current)
    {
        if (reader.TokenType != JsonTokenType.Number) throw Mismatch(ref reader, "a whole number");
        // A decimal holds the whole range of both long and ulong exactly, so one path serves every
        // width. Each cast below then boxes the number as the type the code names.
        decimal number = ReadWhole(ref reader);
        object boxed = code switch
        {
            TypeCode.SByte => (object)(sbyte)InRange(ref reader, number, sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte)InRange(ref reader, number, byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short)InRange(ref reader, number, short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort)InRange(ref reader, number, ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int)InRange(ref reader, number, int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint)InRange(ref reader, number, uint.MinValue, uint.MaxValue),
            TypeCode.Int64 => (long)InRange(ref reader, number, long.MinValue, long.MaxValue),
            _ => (ulong)InRange(ref reader, number, ulong.MinValue, ulong.MaxValue),
        };
        // Enum.ToObject does not check that the value is defined, which is how unknown integers
        // survive a read.
        return enumType == null ? boxed : Enum.ToObject(enumType, boxed);
    }

    private static decimal ReadWhole(ref Utf8JsonReader reader)
    {
        // Plain integers end here. Text such as "2.0" or "1e2", and ulong values above
        // long.MaxValue, go on to the decimal parse; "1e30" is too large even for that and is
        // reported as out of range.
        if (reader.TryGetInt64(out long plain)) return plain;
        if (!decimal.TryParse(reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal number))
            throw ReadFailure.At(ref reader, "number out of range");
        if (number != decimal.Truncate(number)) throw ReadFailure.At(ref reader, "expected a whole number, found a fraction");
        return number;
    }

    /// <summary>
    /// Bounds are inclusive. This must run before the narrowing cast, which would throw an
    /// OverflowException without a position: 300 for a byte fails here, with the enum's name in the
    /// message if there is one.
    /// </summary>
    private decimal InRange(ref Utf8JsonReader reader, decimal number, decimal min, decimal max)
    {
        if (number < min || number > max)
            throw ReadFailure.At(ref reader, $"number out of range for {(enumType?.Name ?? code.ToString())}");
        return number;
    }
}

/// <summary>float and double: the shortest text that reads back the same, with ".0" on whole numbers.
/// JSON has no NaN or infinity; they are written as the strings "NaN", "Infinity" and "-Infinity",
/// and read back from them.</summary>
internal sealed class FloatingCodec(bool isDouble) : ValueCodec
{
    public override void Write(Utf8JsonWriter writer, object? value, bool arrayItem)
    {
        Span<byte> text = stackalloc byte[JsonNumbers.MaxLength];
        if (!isDouble)
        {
            // Unboxing needs the exact type: a boxed double here, or a boxed float below, throws
            // InvalidCastException.
            WriteSingle(writer, (float)value!, text, arrayItem);
            return;
        }
        double d = (double)value!;
        if (double.IsFinite(d)) WriteNumberText(writer, text[..JsonNumbers.Format(d, text)], arrayItem);
        else WriteNamed(writer, d);
    }

    public static void WriteSingle(Utf8JsonWriter writer, float value, Span<byte> scratch, bool arrayItem)
    {
        // The float is formatted as a float, not widened first, since 0.1f as a double would need
        // the digits 0.10000000149011612. Widening is harmless for NaN and the infinities. The
        // scratch span must have room for the longest formatted float.
        if (float.IsFinite(value)) WriteNumberText(writer, scratch[..JsonNumbers.Format(value, scratch)], arrayItem);
        else WriteNamed(writer, value);
    }

    /// <summary>
    /// NaN is tested first because NaN &gt; 0 is false and would otherwise come out as "-Infinity".
    /// </summary>
    private static void WriteNamed(Utf8JsonWriter writer, double value) =>
        writer.WriteStringValue(double.IsNaN(value) ? "NaN"u8 : value > 0 ? "Infinity"u8 : "-Infinity"u8);

    /// <summary>
    /// The cast to object keeps the two arms apart; without it the conditional would have type
    /// double and a float would be boxed as a double.
    /// </summary>
    public override object? Read(ref Utf8JsonReader reader, object? current) =>
        isDouble ? ReadDouble(ref reader) : (object)ReadSingle(ref reader);

    public static float ReadSingle(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String) return (float)NamedValue(ref reader);
        if (reader.TokenType != JsonTokenType.Number) throw Mismatch(ref reader, "a number");
        // The finite check stops a number such as 1e40 from becoming infinity, which may come in
        // only by its string name.
        if (!JsonNumbers.TryParse(reader.ValueSpan, out float f) || !float.IsFinite(f))
            throw ReadFailure.At(ref reader, "number out of range for a float");
        return f;
    }

    public static double ReadDouble(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String) return NamedValue(ref reader);
        if (reader.TokenType != JsonTokenType.Number) throw Mismatch(ref reader, "a number");
        if (!JsonNumbers.TryParse(reader.ValueSpan, out double d) || !double.IsFinite(d))
            throw ReadFailure.At(ref reader, "number out of range for a double");
        return d;
    }

    /// <summary>Raw number text. The writer indents raw values after a key but not inside an array,
    /// so in the pretty form an array item brings its own line break and indent.</summary>
    public static void WriteNumberText(Utf8JsonWriter writer, ReadOnlySpan<byte> text, bool arrayItem)
    {
        if (!arrayItem || !writer.Options.Indented)
        {
            writer.WriteRawValue(text, skipInputValidation: true);
            return;
        }
        // At depth 2 with an indent size of 2, "1.5" becomes a line break, four spaces and the
        // text, 8 bytes in all. The writer puts its comma before the raw value, so the break falls
        // after the comma.
        int indent = writer.CurrentDepth * writer.Options.IndentSize;
        // Keeps the stack buffer to 512 bytes at most; deeper nesting uses the heap.
        Span<byte> line = indent + text.Length < 512 ? stackalloc byte[1 + indent + text.Length] : new byte[1 + indent + text.Length];
        line[0] = (byte)'\n';
        line.Slice(1, indent).Fill((byte)' ');
        text.CopyTo(line[(1 + indent)..]);
        writer.WriteRawValue(line, skipInputValidation: true);
    }

    /// <summary>
    /// Strings holding ordinary numbers, such as "1.5", are refused too.
    /// </summary>
    private static double NamedValue(ref Utf8JsonReader reader)
    {
        if (JsonText.Equals(ref reader, "NaN"u8)) return double.NaN;
        if (JsonText.Equals(ref reader, "Infinity"u8)) return double.PositiveInfinity;
        if (JsonText.Equals(ref reader, "-Infinity"u8)) return double.NegativeInfinity;
        throw Mismatch(ref reader, "a number");
    }
}

/// <summary>
/// Accepts only the JSON literals: 0, 1, null and the string "true" are mismatches.
/// </summary>
internal sealed class BooleanCodec : ValueCodec
{
    public override void Write(Utf8JsonWriter writer, object? value, bool arrayItem) => writer.WriteBooleanValue((bool)value!);

    public override object? Read(ref Utf8JsonReader reader, object? current) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Mismatch(ref reader, "true or false"),
    };
}

/// <summary>Null is written as "" and read as "".</summary>
internal sealed class StringCodec : ValueCodec
{
    /// <summary>
    /// Null does not survive a round trip, so code that uses string fields must not give null and
    /// "" different meanings.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, object? value, bool arrayItem) => writer.WriteStringValue((string?)value ?? "");

    public override object? Read(ref Utf8JsonReader reader, object? current) => reader.TokenType switch
    {
        JsonTokenType.String => JsonText.GetString(ref reader),
        JsonTokenType.Null => "",
        _ => throw Mismatch(ref reader, "a string"),
    };
}
