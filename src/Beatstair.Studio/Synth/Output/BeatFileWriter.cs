using System.Text.Json;

namespace Beatstair.Studio.Synth.Output;

/// <summary>
/// The beat file: a wrapper object whose "m_Data" holds one zigzag corner per beat, in time order.
/// Times are seconds from the audio's first sample; positions are left to the map's layout.
/// </summary>
public static class BeatFileWriter
{
    public const int ZigZag = 0;

    public static byte[] Write(IReadOnlyList<int> beatSamples, int sampleRate)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, JsonText.Compact))
        {
            json.WriteStartObject();
            json.WriteStartArray("m_Data");
            foreach (int sample in beatSamples)
            {
                json.WriteStartObject();
                json.WritePropertyName("time");
                json.WriteRawValue(JsonText.Float(SecondsOf(sample, sampleRate)));
                json.WriteStartObject("pos");
                foreach (string axis in new[] { "x", "y", "z" })
                {
                    json.WritePropertyName(axis);
                    json.WriteRawValue("0.0");
                }

                json.WriteEndObject();
                json.WriteNumber("type", ZigZag);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return stream.ToArray();
    }

    public static float SecondsOf(int sample, int sampleRate) => (float)((double)sample / sampleRate);
}
