/*
 * Turns a tree of plain values into JSON text. ToJson opens an in-memory writer and hands the root
 * to Write, which picks a form by runtime type and calls itself for each dictionary value and list
 * item. The tree must be free of cycles, since nothing bounds the depth.
 */
using System.Text;
using System.Text.Json;

namespace Beatstair.WindowBench;

/// <summary>The report's nested dictionaries, lists and numbers as JSON, written without reflection so the
/// bench builds ahead of time like the game.</summary>
public static class Report
{
    public static string ToJson(object value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            Write(writer, value);
        }
        // Read only after the inner using has closed the writer, which flushes its buffered output
        // into the stream.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case int whole: writer.WriteNumberValue(whole); break;
            case long wide: writer.WriteNumberValue(wide); break;
            case double number: writer.WriteNumberValue(number); break;
            case IDictionary<string, object> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(key);
                    Write(writer, item);
                }
                writer.WriteEndObject();
                break;
            // Must stay below string and dictionary: both are enumerable too, and would come out
            // as arrays.
            case System.Collections.IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items) Write(writer, item);
                writer.WriteEndArray();
                break;
            default: throw new ArgumentException($"no JSON form for {value.GetType().Name}");
        }
    }
}
