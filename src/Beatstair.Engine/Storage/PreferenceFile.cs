using System.Buffers;
using System.Text;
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
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(256 + values.Count * 32);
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
                        writer.WriteRawValue(number[..JsonNumbers.Format(value.Float, number)], skipInputValidation: true);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteStartObject();
                        writer.WriteString(SpecialFloatKey, SpecialFloatName(value.Float));
                        writer.WriteEndObject();
                        break;
                    case PreferenceKind.Foreign:
                        writer.WriteRawValue(value.Text!, skipInputValidation: true);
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

    /// <summary>Fills <paramref name="values"/> from the file's bytes, value by value: each value that reads
    /// is kept whatever is wrong elsewhere. A value of a JSON type the store has no type for is kept as its
    /// text (up to <see cref="MaxForeignBytes"/>); a string longer than <paramref name="maxValueBytes"/>, a key
    /// or string that is not valid Unicode, is passed over. Reading stops where the text stops being JSON.</summary>
    public static PreferenceParse Parse(ReadOnlySpan<byte> bytes, Dictionary<string, PreferenceValue> values, int maxValueBytes)
    {
        var result = new PreferenceParse();
        // A byte-order mark is what some editors put before UTF-8; it says nothing here.
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                result.Fault = "not a JSON object";
                return result;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? key = KeyOf(ref reader, result);
                reader.Read();
                long start = reader.TokenStartIndex;
                if (key is null)
                {
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType == JsonTokenType.String && TooLong(ref reader, maxValueBytes))
                {
                    result.PassedOver.Add($"key '{key}' holds a string of {reader.ValueSpan.Length} bytes, longer than the {maxValueBytes} kept");
                    continue;
                }
                string? bad = null;
                PreferenceValue value = default;
                Utf8JsonReader atValue = reader;
                try
                {
                    if (!TryReadValue(ref reader, out value)) bad = "";
                }
                catch (InvalidOperationException)
                {
                    bad = $"key '{key}' holds text that is not valid Unicode";
                }
                if (bad == null)
                {
                    values[key] = value;
                    result.Read++;
                    continue;
                }
                // Back to the value's start, then over all of it.
                reader = atValue;
                reader.Skip();
                long length = reader.BytesConsumed - start;
                if (bad.Length > 0)
                {
                    result.PassedOver.Add(bad);
                }
                else if (length > MaxForeignBytes)
                {
                    result.PassedOver.Add($"key '{key}' holds a value of no stored type, longer than the {MaxForeignBytes} bytes kept");
                }
                else
                {
                    string text = Encoding.UTF8.GetString(bytes.Slice((int)start, (int)length));
                    values[key] = PreferenceValue.OfForeign(text);
                    result.Foreign.Add($"key '{key}' holds {Shorten(text)}, of no stored type: kept as it is, not read");
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) result.Fault = "the object does not close";
            else if (reader.Read()) result.Fault = "text after the object";
        }
        catch (JsonException e)
        {
            result.Fault = e.Message;
        }
        return result;
    }

    /// <summary>Longest value of no stored type kept as its text; anything longer is no preference of ours.</summary>
    public const int MaxForeignBytes = 64 * 1024;

    /// <summary>Longest key kept.</summary>
    public const int MaxKeyBytes = 4096;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static string? KeyOf(ref Utf8JsonReader reader, PreferenceParse result)
    {
        if (reader.ValueSpan.Length > MaxKeyBytes)
        {
            result.PassedOver.Add($"a key of {reader.ValueSpan.Length} bytes, longer than the {MaxKeyBytes} kept");
            return null;
        }
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            result.PassedOver.Add($"a key that is not valid Unicode ('{Encoding.UTF8.GetString(reader.ValueSpan)}')");
            return null;
        }
    }

    /// <summary>Whether the string's text is longer than the limit; escapes (up to six bytes for one) count
    /// as the text they stand for, as the store measures what it is given.</summary>
    private static bool TooLong(ref Utf8JsonReader reader, int maxValueBytes)
    {
        int written = reader.ValueSpan.Length;
        if (written <= maxValueBytes) return false;
        if (!reader.ValueIsEscaped || written > 6L * maxValueBytes) return true;
        try
        {
            return Encoding.UTF8.GetByteCount(reader.GetString()!) > maxValueBytes;
        }
        catch (InvalidOperationException)
        {
            return false; // not valid Unicode: the read that follows says so
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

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

/// <summary>What reading the preference file found.</summary>
internal sealed class PreferenceParse
{
    /// <summary>Values of a stored type that read.</summary>
    public int Read;

    /// <summary>Values passed over, that a rewrite of the file would lose; one line each.</summary>
    public List<string> PassedOver { get; } = new();

    /// <summary>Values of no stored type, kept as their text; one line each.</summary>
    public List<string> Foreign { get; } = new();

    /// <summary>Where the text stops being a JSON object; the rest of it is not read.</summary>
    public string? Fault;

    public bool Kept => Read > 0 || Foreign.Count > 0;
    public bool Lossy => Fault != null || PassedOver.Count > 0;
}
