/*
 * Serialises song records to UTF-8 JSON bytes. Both public methods pass a callback to Write, which
 * owns the stream and the JSON writer, while the callback only emits tokens. A device record is
 * the catalogue fields followed by progress, lock and resource fields, so WriteCatalogueFields
 * serves both outputs and a key added there appears in the song list and in the catalogue entry
 * alike.
 */
using System.Text.Json;

namespace Beatstair.Studio.Synth.Output;

/// <summary>
/// Writes the song list asset (local songs, then downloadable songs, each a full device record) and
/// each song folder's catalogue entry, both pretty-printed with four-space indents.
/// </summary>
public static class SongListWriter
{
    /// <summary>
    /// Each sequence is walked once and keeps the caller's order; an empty one still gives its key
    /// with an empty array.
    /// </summary>
    public static byte[] WriteList(IEnumerable<SongRecord> localSongs, IEnumerable<SongRecord> downloadSongs)
    {
        return Write(json =>
        {
            json.WriteStartObject();
            json.WriteStartArray("m_localSongs");
            foreach (var song in localSongs)
            {
                WriteDeviceRecord(json, song);
            }

            json.WriteEndArray();
            json.WriteStartArray("m_downloadSongs");
            foreach (var song in downloadSongs)
            {
                WriteDeviceRecord(json, song);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        });
    }

    /// <summary>The fifteen catalogue keys alone: what a song server would serve for the song.</summary>
    public static byte[] WriteCatalogueEntry(SongRecord song)
    {
        return Write(json =>
        {
            json.WriteStartObject();
            WriteCatalogueFields(json, song);
            json.WriteEndObject();
        });
    }

    private static void WriteDeviceRecord(Utf8JsonWriter json, SongRecord song)
    {
        json.WriteStartObject();
        WriteCatalogueFields(json, song);
        // The six progress values are constants rather than song data, so a freshly written list
        // starts with no stars and no score. Only the lock state, version, origin and resource
        // names below vary by song.
        json.WriteNumber("m_stars", 0);
        json.WriteNumber("m_perfectNum", 0);
        json.WriteNumber("m_goodNum", 0);
        json.WriteNumber("m_greatNum", 0);
        json.WriteNumber("m_maxCombo", 0);
        json.WriteNumber("m_highScore", 0);
        json.WriteBoolean("m_unlocked", song.Unlocked);
        json.WriteString("m_localPath", "");
        json.WriteNumber("m_currentVersion", song.CurrentVersion);
        json.WriteBoolean("m_isLocal", song.IsLocal);
        json.WriteString("m_songfileName", song.AudioResource);
        json.WriteString("m_jsonName", song.BeatsResource);
        json.WriteEndObject();
    }

    private static void WriteCatalogueFields(Utf8JsonWriter json, SongRecord song)
    {
        json.WriteString("m_name", song.Name);
        json.WriteString("m_id", song.Id);
        json.WriteString("m_author", song.Author);
        json.WriteString("m_youtubeUrl", song.YoutubeUrl);
        json.WriteString("m_facebookUrl", song.FacebookUrl);
        json.WriteString("m_soundCloundUrl", song.SoundCloudUrl);
        json.WriteString("m_twitterUrl", song.TwitterUrl);
        json.WriteString("m_assetUrl", song.AssetUrl);
        json.WriteNumber("m_version", song.Version);
        json.WriteNumber("m_price", song.Price);
        json.WriteBoolean("m_isViewAdToTry", song.ViewAdToTry);
        json.WriteString("m_songIcon", song.Icon);
        json.WriteNumber("m_bmp", song.Bpm);
        json.WriteNumber("m_length", song.Length);
        json.WriteNumber("m_totalBeat", song.TotalBeat);
    }

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The inner using must end before the bytes are read: disposing the JSON writer flushes
        // its buffered output to the stream and leaves the stream open for the newline.
        using (var json = new Utf8JsonWriter(stream, JsonText.Pretty))
        {
            body(json);
        }

        // Written straight to the stream, since a line break after the root object is not a JSON
        // token.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
