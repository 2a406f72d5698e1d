using System.Text.Encodings.Web;
using System.Text.Json;

namespace Beatstair.Studio.Catalogue;

/// <summary>Writes the served song list: {"m_Data":[...]} with one object per song, indented by four spaces.</summary>
internal static class SongList
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        IndentSize = 4,
        NewLine = "\n",
        // Titles in any language stay readable; the list is served as JSON, never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(string path, IReadOnlyList<CatalogueEntry> songs)
    {
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        using (var writer = new Utf8JsonWriter(file, Options))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("m_Data");
            foreach (var song in songs) song.Write(writer);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        file.WriteByte((byte)'\n');
    }
}
