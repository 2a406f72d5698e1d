using Beatstair.Engine.Scenes;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Scenes;

/// <summary>The catalogue's part of the "Game" scene: one object holding the song connector and its loader.</summary>
public static class CatalogueSetup
{
    /// <summary>Makes the object; the song list's address is the one given for this run, else the remembered one.</summary>
    public static SongConnector Build(SongDataStorage songData, string? givenServerUrl)
    {
        var obj = new SceneObject("SongConnector");
        var connector = obj.AddComponent<SongConnector>();
        connector.m_localData = songData;
        connector.m_soundLoader = obj.AddComponent<SongLoader>();
        connector.m_urlServer = SongServerAddress.Resolve(givenServerUrl);
        return connector;
    }
}
