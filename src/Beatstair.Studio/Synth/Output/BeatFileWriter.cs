using System.Text.Json;
using Beatstair.Studio.Synth.Mapping;

namespace Beatstair.Studio.Synth.Output;

/// <summary>
/// The beat file: a wrapper object whose "m_Data" holds one entry per beat of the map (corners, line beats
/// and the gates between them), in time order. Times are seconds from the audio's first sample; positions
/// are left to the map's layout (a line beat's x of 0 lets its side alternate).
/// </summary>
public static class BeatFileWriter
{
    public static byte[] Write(IReadOnlyList<MappedBeat> beats, int sampleRate)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, JsonText.Compact))
        {
            json.WriteStartObject();
            json.WriteStartArray("m_Data");
            foreach (var beat in beats)
            {
                json.WriteStartObject();
                json.WritePropertyName("time");
                json.WriteRawValue(JsonText.Float(SecondsOf(beat.Sample, sampleRate)));
                json.WriteStartObject("pos");
                foreach (string axis in new[] { "x", "y", "z" })
                {
                    json.WritePropertyName(axis);
                    json.WriteRawValue("0.0");
                }

                json.WriteEndObject();
                json.WriteNumber("type", beat.Type);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return stream.ToArray();
    }

    public static float SecondsOf(int sample, int sampleRate) => (float)((double)sample / sampleRate);
}
