using System.Text.Json;

namespace Beatstair.EndToEnd.Tests.Screens;

/// <summary>The song list's first song, the one the screens' runs play: its id, length, beat times and number
/// of zigzag beats, read from the song list and beat file that ship beside the executable.</summary>
internal sealed record FirstSong(string Id, int Length, float[] Times, int Zigzag)
{
    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    public static FirstSong Read()
    {
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "songs.json")));
        var song = list.RootElement.GetProperty("m_localSongs")[0];
        string beatFile = song.GetProperty("m_jsonName").GetString()!;
        using var beats = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, beatFile + ".json")));
        var all = beats.RootElement.GetProperty("m_Data").EnumerateArray().ToArray();
        return new FirstSong(song.GetProperty("m_id").GetString()!, song.GetProperty("m_length").GetInt32(),
            all.Select(b => b.GetProperty("time").GetSingle()).ToArray(), all.Count(b => b.GetProperty("type").GetInt32() == 0));
    }

    /// <summary>The song's play button on the song list: a press there starts the level.</summary>
    public string PlayButton => $"MainCanvas/UIMainMenu/Content/SongList/Viewport/Content/SongItem_{Id}/PlayButton";

    /// <summary>The script line that starts the song from the menu one second in.</summary>
    public string PlayFromMenu => "1.0 press " + PlayButton;
}
