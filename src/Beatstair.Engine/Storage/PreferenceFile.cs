/*
 * Converts the preference dictionary to JSON bytes and back, keeping the type of each value.
 * Format writes the sorted entries, and Parse walks the tokens and leaves each value to the
 * TryRead methods, which choose the type from the token. The two directions must agree on number
 * spelling and on the wrapper object for non-finite floats, so a change to one needs the matching
 * change in the other.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Beatstair.Engine.Json;

namespace Beatstair.Engine.Storage;

/// <summary>The preference file: one JSON object, keys sorted, values as they are typed. Integers are
/// plain digits, floats always carry a point or an exponent ("3.0", "1E+21") so the two cannot be
/// confused, strings are strings. JSON has no NaN or infinity, so those floats are written as
/// {"float": "NaN"} (or "Infinity", "-Infinity").</summary>
internal static class PreferenceFile
{
    private const string SpecialFloatKey = "float";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        IndentSize = 4,
        NewLine = "\n",
        // Readable file, never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Format(Dictionary<string, PreferenceValue> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        // Ordinal order depends on neither culture nor insertion order, so equal preferences give
        // equal bytes.
        Array.Sort(keys, StringComparer.Ordinal);

        // The capacity is only a first estimate; the buffer grows when the entries need more.
        var buffer = new ArrayBufferWriter<byte>(256 + values.Count * 32);
        // Disposing the writer flushes it into the buffer, which must happen before the final
        // newline is appended.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            Span<byte> number = stackalloc byte[JsonNumbers.MaxLength];
            writer.WriteStartObject();
            foreach (string key in keys)
            {
                PreferenceValue value = values[key];
                writer.WritePropertyName(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumberValue(value.Int);
                        break;
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        // Written raw to keep the point: WriteNumberValue would turn 3.0 into 3,
                        // which Parse would read back as an integer.
                        writer.WriteRawValue(number[..JsonNumbers.Format(value.Float, number)], skipInputValidation: true);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteStartObject();
                        writer.WriteString(SpecialFloatKey, SpecialFloatName(value.Float));
                        writer.WriteEndObject();
                        break;
                    default:
                        writer.WriteStringValue(value.Text);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Fills <paramref name="values"/> from the file's bytes; null when they parse, else what is wrong.</summary>
    public static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, PreferenceValue> values)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            // Empty input does not get as far as this message: Read throws a JsonException, whose
            // text is returned below.
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "not a JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (!TryReadValue(ref reader, out PreferenceValue value)) return $"key '{key}' has a value of no stored type";
                // Entries are stored as they are read, so after an error the dictionary still
                // holds those before the bad one. A repeated key keeps its last value.
                values[key] = value;
            }
            if (reader.Read()) return "text after the object";
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private static bool TryReadValue(ref Utf8JsonReader reader, out PreferenceValue value)
    {
        value = default;
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                value = PreferenceValue.Of(reader.GetString()!);
                return true;
            case JsonTokenType.Number:
                return TryReadNumber(ref reader, out value);
            case JsonTokenType.StartObject:
                return TryReadSpecialFloat(ref reader, out value);
            default:
                return false;
        }
    }

    private static bool TryReadNumber(ref Utf8JsonReader reader, out PreferenceValue value)
    {
        value = default;
        ReadOnlySpan<byte> text = reader.ValueSpan;
        // The spelling decides the type: 3 becomes an integer and 3.0 a float. A float too large
        // to be finite is refused, since infinity has its own form.
        if (JsonNumbers.LooksFractional(text))
        {
            if (!JsonNumbers.TryParse(text, out float f) || !float.IsFinite(f)) return false;
            value = PreferenceValue.Of(f);
            return true;
        }
        // Whole numbers outside the 32-bit range, such as 3000000000, are refused rather than
        // turned into floats.
        if (!reader.TryGetInt32(out int i)) return false;
        value = PreferenceValue.Of(i);
        return true;
    }

    /// <summary>
    /// Accepts exactly one property with one of the three names, matched by case. On success the
    /// reader rests on the inner closing brace, so the next Read in Parse moves on to the following
    /// key.
    /// </summary>
    private static bool TryReadSpecialFloat(ref Utf8JsonReader reader, out PreferenceValue value)
    {
        value = default;
        if (!reader.Read() || reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals(SpecialFloatKey)) return false;
        if (!reader.Read() || reader.TokenType != JsonTokenType.String) return false;
        float? f = reader.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
        if (f == null || !reader.Read() || reader.TokenType != JsonTokenType.EndObject) return false;
        value = PreferenceValue.Of(f.Value);
        return true;
    }

    /// <summary>
    /// Expects a non-finite value. NaN is tested first because NaN &gt; 0 is false and would
    /// otherwise come out as "-Infinity".
    /// </summary>
    private static string SpecialFloatName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
