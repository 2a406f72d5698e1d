using Beatstair.Engine.Assets;
using Beatstair.Engine.Platform;

namespace Beatstair.Game.Songs;

/// <summary>A catalogue entry: what the song list asset and the song server say about a song. The public
/// fields are its JSON keys, in this order.</summary>
public class Song
{
    public string m_name = "";
    public string m_id = "";
    public string m_author = "";
    public string m_youtubeUrl = "";
    public string m_facebookUrl = "";
    public string m_soundCloundUrl = "";
    public string m_twitterUrl = "";
    public string m_assetUrl = "";
    public int m_version;
    public int m_price;
    public bool m_isViewAdToTry;

    /// <summary>The icon's built-in resource name ("songs/&lt;id&gt;/icon"), or its file in the data folder for an
    /// imported song (<see cref="SongFiles"/>), so the record reads back across runs.</summary>
    public string m_songIcon = "";

    public int m_bmp;
    public int m_length;
    public int m_totalBeat;

    public string Id => m_id;
    public string Name => m_name;
    public string Author => m_author;
    public string YoutubeUrl => m_youtubeUrl;
    public string FacebookUrl => m_facebookUrl;
    public string SoundCloundUrl => m_soundCloundUrl;
    public string TwitterUrl => m_twitterUrl;
    public string AssetUrl => m_assetUrl;
    public int Version => m_version;
    public int Price => m_price;
    public bool IsViewAdToTry => m_isViewAdToTry;

    /// <summary>The icon picture, loaded by its name; none when there is no such picture.</summary>
    public Picture? SongIcon => SongFiles.Load<Picture>(m_songIcon);

    public int BMP => m_bmp;
    public int Length => m_length;
    public int TotalBeat => m_totalBeat;

    /// <summary>Copies the catalogue fields of <paramref name="song"/> into this record; the package version
    /// only when asked, since a stored record must never decide the catalogue's version.</summary>
    protected void CopyCatalogue(Song song, bool withVersion)
    {
        m_id = song.m_id;
        m_name = song.m_name;
        m_author = song.m_author;
        m_youtubeUrl = song.m_youtubeUrl;
        m_facebookUrl = song.m_facebookUrl;
        m_soundCloundUrl = song.m_soundCloundUrl;
        m_twitterUrl = song.m_twitterUrl;
        m_assetUrl = song.m_assetUrl;
        if (withVersion) m_version = Checked("m_version", song.m_version, m_version, MaxVersion);
        m_price = Checked("m_price", song.m_price, m_price, MaxPrice);
        m_isViewAdToTry = song.m_isViewAdToTry;
        m_songIcon = song.m_songIcon;
        m_bmp = Checked("m_bmp", song.m_bmp, m_bmp, MaxBpm);
        m_length = Checked("m_length", song.m_length, m_length, MaxLengthSeconds);
        m_totalBeat = Checked("m_totalBeat", song.m_totalBeat, m_totalBeat, MaxTotalBeats);
    }

    // The catalogue's numbers come from outside (a served list, a stored record): a negative price would pay
    // the player for an unlock, so anything below 0 or past these bounds is refused and the value held kept.
    public const int MaxPrice = 100_000;
    public const int MaxVersion = 1_000_000;
    public const int MaxBpm = 1_000;
    public const int MaxLengthSeconds = 24 * 60 * 60;
    public const int MaxTotalBeats = 1_000_000;

    private int Checked(string key, int given, int held, int max)
    {
        if (given >= 0 && given <= max) return given;
        Log.Warning($"Song {SongIds.ForLog(m_id)}: its {key} {given} is refused (it must lie between 0 and {max}); {held} is kept");
        return held;
    }
}
