/*
 * Serialises an import result and three file names into one UTF-8 JSON object held in memory. The
 * order of the write calls is the key order in the output, so moving a call reorders the record.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Beatstair.Studio.Import;

/// <summary>
/// The catalogue record of an imported song, keys in the catalogue's order, followed by the names of
/// the song's audio and beat files inside its folder.
/// </summary>
internal static class SongRecordWriter
{
    public static byte[] ToUtf8(ImportResult song, string audioFileName, string beatFileName, string iconFileName)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var options = new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The writer holds pending bytes until it is flushed, and leaving this block disposes and
        // flushes it. Reading the buffer inside the block could return a truncated record.
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            writer.WriteString("m_name", song.Name);
            writer.WriteString("m_id", song.Id);
            writer.WriteString("m_author", song.Author);
            writer.WriteString("m_youtubeUrl", "");
            writer.WriteString("m_facebookUrl", "");
            writer.WriteString("m_soundCloundUrl", "");
            writer.WriteString("m_twitterUrl", "");
            writer.WriteString("m_assetUrl", "");
            writer.WriteNumber("m_version", 1);
            writer.WriteNumber("m_price", 0);
            writer.WriteBoolean("m_isViewAdToTry", false);
            writer.WriteString("m_songIcon", iconFileName);
            writer.WriteNumber("m_bmp", song.Bpm);
            writer.WriteNumber("m_length", song.LengthSeconds);
            writer.WriteNumber("m_totalBeat", song.CornerCount);
            writer.WriteString("m_songfileName", audioFileName);
            writer.WriteString("m_jsonName", beatFileName);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
