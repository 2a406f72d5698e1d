using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Play;

/// <summary>Songs played headless from the command line: every built-in song by autoplay to its end, a song left
/// to itself, and an id the song list does not hold.</summary>
public sealed class PlayRunTests : IDisposable
{
    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Every song of the built-in song list, the local and the downloadable ones.</summary>
    public static TheoryData<string> BuiltInSongs => new(SongIds());

    private static string[] SongIds() => Songs().Select(s => s.id).ToArray();

    /// <summary>Each song's id and the resource name of its beat file.</summary>
    private static (string id, string beats)[] Songs()
    {
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "songs.json")));
        return new[] { "m_localSongs", "m_downloadSongs" }
            .SelectMany(group => list.RootElement.GetProperty(group).EnumerateArray())
            .Select(song => (song.GetProperty("m_id").GetString()!, song.GetProperty("m_jsonName").GetString()!))
            .ToArray();
    }

    /// <summary>The judged beats of the song's beat file (zigzag corners and line beats; gates are not judged) and
    /// the time of its first beat.</summary>
    private static (int judged, float firstTime) Beats(string id)
    {
        string beatFile = Songs().Single(s => s.id == id).beats;
        using var beats = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, beatFile + ".json")));
        var all = beats.RootElement.GetProperty("m_Data").EnumerateArray().ToArray();
        return (all.Count(b => b.GetProperty("type").GetInt32() is 0 or 1), all[0].GetProperty("time").GetSingle());
    }

    private static JsonElement Result(ProcessResult run)
    {
        Assert.True(run.ExitCode == 0, run.AllOutput);
        return StatsJson.FromOutput(run).GetProperty("result");
    }

    [Theory]
    [MemberData(nameof(BuiltInSongs))]
    public void Autoplay_finishes_a_built_in_song_with_one_Perfect_per_judged_beat(string id)
    {
        var result = Result(_beatstair.Run("--headless", "--autoplay", "--song", id, "--stats", "-"));

        Assert.Equal(id, result.GetProperty("song").GetString());
        Assert.Equal("finished", result.GetProperty("outcome").GetString());
        Assert.Equal(Beats(id).judged, result.GetProperty("perfect").GetInt32());
        Assert.Equal((0, 0, 0), (result.GetProperty("great").GetInt32(), result.GetProperty("good").GetInt32(), result.GetProperty("deaths").GetInt32()));
        // The stars come with the level controller's finish result; when it gives them they must be three.
        var stars = result.GetProperty("stars");
        Assert.True(stars.ValueKind == JsonValueKind.Null || stars.GetInt32() == 3, $"stars {stars}");
    }

    [Fact]
    public void Without_taps_the_body_dies_at_the_first_corner()
    {
        string id = SongIds()[0];
        var (_, firstTime) = Beats(id);

        // Long enough for the body to run past the first corner into the wall beyond it.
        string seconds = (firstTime + 1.5f).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var result = Result(_beatstair.Run("--headless", "--song", id, "--seconds", seconds, "--stats", "-"));

        Assert.Equal("died", result.GetProperty("outcome").GetString());
        Assert.Equal(1, result.GetProperty("deaths").GetInt32());
        Assert.Equal(0, result.GetProperty("perfect").GetInt32() + result.GetProperty("great").GetInt32() + result.GetProperty("good").GetInt32());
    }

    [Fact]
    public void An_id_the_song_list_does_not_hold_is_refused_and_the_run_ends()
    {
        _beatstair.ExpectError("There is no song with id 'no-such-song' in the song list");
        var run = _beatstair.Run("--headless", "--autoplay", "--song", "no-such-song", "--stats", "-");

        Assert.Equal(JsonValueKind.Null, Result(run).ValueKind);
        Assert.Contains("There is no song with id 'no-such-song' in the song list", run.StandardError);
    }
}
