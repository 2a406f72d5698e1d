using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Beatstair.Studio.Import;

/// <summary>
/// Writes a beat file: a wrapper object whose "m_Data" array holds one turn per corner time, each
/// with its position left at the origin (the game lays the path out itself) and type 0.
/// </summary>
public static class BeatFileWriter
{
    private const int ZigZag = 0;

    public static string ToJson(IEnumerable<float> times) => Encoding.UTF8.GetString(ToUtf8(times));

    public static byte[] ToUtf8(IEnumerable<float> times)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("m_Data");
            foreach (float time in times)
            {
                writer.WriteStartObject();
                writer.WritePropertyName("time");
                WriteFloat(writer, time);
                writer.WriteStartObject("pos");
                writer.WritePropertyName("x");
                WriteFloat(writer, 0f);
                writer.WritePropertyName("y");
                WriteFloat(writer, 0f);
                writer.WritePropertyName("z");
                WriteFloat(writer, 0f);
                writer.WriteEndObject();
                writer.WriteNumber("type", ZigZag);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The writer would print a whole float without its ".0".</summary>
    internal static void WriteFloat(Utf8JsonWriter writer, float value) =>
        writer.WriteRawValue(FloatText.Format(value), skipInputValidation: true);
}
