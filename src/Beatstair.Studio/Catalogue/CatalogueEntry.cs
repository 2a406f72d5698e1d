/*
 * Carries a song's catalogue fields from its parsed song.json to the served list. Read builds an
 * entry through helpers that check each value's JSON type, and Write puts the fields out again
 * under the same keys. Only types are checked here: SongFolder judges the id afterwards, and
 * CataloguePacker compares TotalBeat with the beats it finds.
 */
using System.Text.Json;

namespace Beatstair.Studio.Catalogue;

/// <summary>The fifteen catalogue fields of one song, read from its song.json and written to the served list.</summary>
/// <remarks>The read and write orders are the served list's key order; a missing key keeps the default below.</remarks>
internal sealed class CatalogueEntry
{
    public string Name = "";
    public string Id = "";
    public string Author = "";
    public string YoutubeUrl = "";
    public string FacebookUrl = "";
    /// <summary>
    /// The spelling matches the key m_soundCloundUrl, which Read and Write must share; changing the
    /// key in one alone would lose the value.
    /// </summary>
    public string SoundCloundUrl = "";
    public string TwitterUrl = "";
    /// <summary>
    /// CataloguePacker overwrites the value from song.json with the package's address before the
    /// list is written.
    /// </summary>
    public string AssetUrl = "";
    public int Version;
    public int Price;
    public bool IsViewAdToTry;
    /// <summary>The icon's resource name; empty for no icon.</summary>
    public string SongIcon = "";
    public int Bmp;
    public int Length;
    /// <summary>
    /// A mismatch with the counted beats only logs a warning; this number is written as it stands.
    /// </summary>
    public int TotalBeat;

    /// <summary>Reads the fields of a song.json object; unknown keys are passed over.</summary>
    /// <exception cref="FormatException">A known key holds a value of the wrong type.</exception>
    public static CatalogueEntry Read(JsonElement song)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, which
        // SongFolder.ReadEntry does not catch.
        if (song.ValueKind != JsonValueKind.Object) throw new FormatException("song.json must hold a JSON object");
        return new CatalogueEntry
        {
            Name = ReadString(song, "m_name"),
            Id = ReadString(song, "m_id"),
            Author = ReadString(song, "m_author"),
            YoutubeUrl = ReadString(song, "m_youtubeUrl"),
            FacebookUrl = ReadString(song, "m_facebookUrl"),
            SoundCloundUrl = ReadString(song, "m_soundCloundUrl"),
            TwitterUrl = ReadString(song, "m_twitterUrl"),
            AssetUrl = ReadString(song, "m_assetUrl"),
            Version = ReadInt(song, "m_version"),
            Price = ReadInt(song, "m_price"),
            IsViewAdToTry = ReadBool(song, "m_isViewAdToTry"),
            SongIcon = ReadString(song, "m_songIcon"),
            Bmp = ReadInt(song, "m_bmp"),
            Length = ReadInt(song, "m_length"),
            TotalBeat = ReadInt(song, "m_totalBeat"),
        };
    }

    /// <summary>
    /// The writer must stand where a value may start, as inside the m_Data array that SongList
    /// opens.
    /// </summary>
    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("m_name", Name);
        writer.WriteString("m_id", Id);
        writer.WriteString("m_author", Author);
        writer.WriteString("m_youtubeUrl", YoutubeUrl);
        writer.WriteString("m_facebookUrl", FacebookUrl);
        writer.WriteString("m_soundCloundUrl", SoundCloundUrl);
        writer.WriteString("m_twitterUrl", TwitterUrl);
        writer.WriteString("m_assetUrl", AssetUrl);
        writer.WriteNumber("m_version", Version);
        writer.WriteNumber("m_price", Price);
        writer.WriteBoolean("m_isViewAdToTry", IsViewAdToTry);
        writer.WriteString("m_songIcon", SongIcon);
        writer.WriteNumber("m_bmp", Bmp);
        writer.WriteNumber("m_length", Length);
        writer.WriteNumber("m_totalBeat", TotalBeat);
        writer.WriteEndObject();
    }

    private static string ReadString(JsonElement song, string key)
    {
        if (!song.TryGetProperty(key, out var value)) return "";
        // An explicit null is refused, unlike a missing key, so string fields stay non-null.
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw WrongType(key, "a string");
    }

    private static int ReadInt(JsonElement song, string key)
    {
        if (!song.TryGetProperty(key, out var value)) return 0;
        // The kind is tested first because TryGetInt32 throws on non-numbers. It returns false for
        // 1.5 or 2147483648, while negative numbers pass.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number)
            ? number
            : throw WrongType(key, "a whole number that fits in 32 bits");
    }

    private static bool ReadBool(JsonElement song, string key)
    {
        if (!song.TryGetProperty(key, out var value)) return false;
        // JSON booleans have two separate kinds, so 1 and "true" both end in the error.
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongType(key, "true or false"),
        };
    }

    /// <summary>
    /// Returned rather than thrown, so callers can use it in a throw expression; ReadEntry puts the
    /// message in a SongFolderException.
    /// </summary>
    private static FormatException WrongType(string key, string expected) =>
        new($"{key} in song.json must be {expected}");
}
