/*
 * Pins the JSON text exchanged with the song server: a wrapper object whose m_Data array holds the
 * items. The tests read and write it through JsonHelper, JsonWrapper and JsonRecord, and cover
 * missing keys, empty and broken text, pretty printing and lists loaded from the built-in
 * resources.
 */
using Beatstair.Engine.Json;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

public class JsonFormTests
{
    /// <summary>
    /// The test below compares the written text character by character, so key order and the
    /// absence of spaces matter here.
    /// </summary>
    private const string ServedSong =
        "{\"m_name\":\"Orbit\",\"m_id\":\"orbit\",\"m_author\":\"Kai\",\"m_youtubeUrl\":\"\",\"m_facebookUrl\":\"\"," +
        "\"m_soundCloundUrl\":\"\",\"m_twitterUrl\":\"\",\"m_assetUrl\":\"https://example.org/orbit\",\"m_version\":2," +
        "\"m_price\":9,\"m_isViewAdToTry\":true,\"m_songIcon\":\"songs/orbit/icon\",\"m_bmp\":140,\"m_length\":200,\"m_totalBeat\":410}";

    [Fact]
    public void A_served_song_list_is_a_wrapper_of_the_fifteen_song_keys()
    {
        var wrapper = JsonHelper.Wrapper<Song>("{\"m_Data\":[" + ServedSong + "]}");

        var song = Assert.Single(wrapper.Data);
        Assert.Equal(("orbit", 2, 9, true, 410), (song.Id, song.Version, song.Price, song.IsViewAdToTry, song.TotalBeat));
        Assert.Equal("{\"m_Data\":[" + ServedSong + "]}", JsonRecord.ToJson(wrapper));
    }

    [Fact]
    public void A_served_song_without_a_key_gets_the_constructor_value_and_local_keys_are_passed_over()
    {
        // m_stars and m_unlocked belong to LocalSong, so reading into Song ignores them instead of
        // failing.
        var song = JsonHelper.ToList<Song>("{\"m_Data\":[{\"m_id\":\"orbit\",\"m_stars\":3,\"m_unlocked\":true}]}")[0];

        Assert.Equal(("orbit", "", 0, false), (song.m_id, song.m_name, song.m_price, song.m_isViewAdToTry));
    }

    [Theory]
    [InlineData("{\"m_Data\":[]}")]
    [InlineData("{}")]
    [InlineData("")]
    public void A_list_of_no_songs_is_valid(string json)
    {
        // An empty array, a missing m_Data key and empty text all give an empty list, not null or
        // an exception.
        Assert.Empty(JsonHelper.ToList<Song>(json));
        Assert.Empty(JsonHelper.ToArray<Song>(json));
    }

    [Theory]
    [InlineData("{\"m_Data\":[")]
    [InlineData("{\"m_Data\":[{\"m_price\":\"nine\"}]}")]
    public void Text_that_is_not_a_list_throws_the_record_error(string json)
    {
        // The first text is cut short; the second is sound JSON with a word where the price needs
        // a number.
        Assert.Throws<JsonRecordException>(() => JsonHelper.ToList<Song>(json));
    }

    [Fact]
    public void ToJson_pretty_prints_a_wrapper_for_the_log()
    {
        Assert.Equal("{\n    \"m_Data\": []\n}", JsonHelper.ToJson(Array.Empty<Song>()));
        // Whole floats keep a decimal, so 1f is written as 1.0.
        Assert.Equal("{\n    \"m_Data\": [\n        1.0,\n        2.5\n    ]\n}", JsonHelper.ToJson(new[] { 1f, 2.5f }));
    }

    [Fact]
    public void A_wrapper_gives_its_items_as_a_new_array()
    {
        var wrapper = new JsonWrapper<int>();
        wrapper.Add(4);
        wrapper.Add(5);

        var array = wrapper.ToArray();
        // Writing 9 into the array must leave the wrapper at 4, 5, which shows that ToArray
        // copies.
        array[0] = 9;

        Assert.Equal([4, 5], wrapper.Data);
        Assert.Equal([4, 5], JsonHelper.ToArray<int>(JsonRecord.ToJson(wrapper)));
    }

    [Fact]
    public void FromJson_reads_one_record()
    {
        var song = JsonHelper.FromJson<LocalSong>("{\"m_id\":\"x\",\"m_stars\":2}")!;
        Assert.Equal(("x", 2), (song.m_id, song.m_stars));
    }

    [Fact]
    public void Load_reads_a_built_in_list_or_gives_none()
    {
        using var game = new GameWorld();
        File.WriteAllText(Path.Combine(game.Assets, "list.json"), "{\"m_Data\":[3,4]}");

        // The name is given without ".json". A missing resource gives null, which callers must
        // tell apart from an empty list.
        Assert.Equal([3, 4], JsonHelper.Load<int>("list")!);
        Assert.Null(JsonHelper.Load<int>("nothing/here"));
    }
}
