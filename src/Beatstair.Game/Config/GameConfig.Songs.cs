namespace Beatstair.Game.Config;

public static partial class GameConfig
{
    /// <summary>Prefix of a song's stored record; the song's id follows with nothing between.</summary>
    public const string m_songKey = "_songkey_";

    /// <summary>Name of the built-in song list resource.</summary>
    public const string m_songListResource = "songs";
}
