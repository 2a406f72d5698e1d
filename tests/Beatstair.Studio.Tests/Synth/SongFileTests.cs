/*
 * Pins down the JSON the synth writes: the beat file, the song list and the single catalogue
 * entry. Key names, key order and number format are compared exactly, so a change in any of them
 * shows up here. The number tests check that a time survives the trip from sample to float to text
 * and back. The record tests build SongRecords from the song book, either directly or through a
 * full plan, and parse the written JSON to compare it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Beatstair.Studio.Synth;
using Beatstair.Studio.Synth.Mapping;
using Beatstair.Studio.Synth.Output;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Tests.Synth;

public class SongFileTests
{
    /// <summary>
    /// Spelling and order both count: these strings are compared as they stand with the keys in the
    /// output, so they must change together with the writer.
    /// </summary>
    private static readonly string[] CatalogueKeys =
    [
        "m_name", "m_id", "m_author", "m_youtubeUrl", "m_facebookUrl", "m_soundCloundUrl", "m_twitterUrl", "m_assetUrl",
        "m_version", "m_price", "m_isViewAdToTry", "m_songIcon", "m_bmp", "m_length", "m_totalBeat",
    ];

    /// <summary>
    /// A device record starts with the fifteen catalogue keys, in the same order, and adds twelve
    /// of its own.
    /// </summary>
    private static readonly string[] DeviceKeys =
    [
        .. CatalogueKeys,
        "m_stars", "m_perfectNum", "m_goodNum", "m_greatNum", "m_maxCombo", "m_highScore", "m_unlocked", "m_localPath",
        "m_currentVersion", "m_isLocal", "m_songfileName", "m_jsonName",
    ];

    [Fact]
    public void Beat_file_is_the_compact_wrapper_of_the_beats_with_their_kinds()
    {
        // Samples are divided by the rate: 66150 / 44100 = 1.5 and 110250 / 44100 = 2.5. The kinds
        // are written as numbers, 0 for a corner, 2 for the gate to a line and 1 for a line beat.
        byte[] json = BeatFileWriter.Write([new(44100, MappedBeat.ZigZag), new(66150, MappedBeat.ZigZagToLine), new(110250, MappedBeat.Line)], 44100);

        Assert.Equal(
            """{"m_Data":[{"time":1.0,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":0},{"time":1.5,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":2},{"time":2.5,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":1}]}""",
            Encoding.UTF8.GetString(json));
    }

    [Theory]
    [InlineData(1.0f, "1.0")]
    [InlineData(150f, "150.0")]
    [InlineData(1.5f, "1.5")]
    [InlineData(2.9112926f, "2.9112926")]
    [InlineData(0.1f, "0.1")]
    public void Times_are_written_as_the_shortest_text_that_reads_back(float value, string expected)
    {
        // Whole numbers keep a ".0", and no digit is written beyond those needed to get the same
        // float back.
        string text = JsonText.Float(value);

        Assert.Equal(expected, text);
        Assert.Equal(value, float.Parse(text, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Every_sample_time_of_a_song_reads_back_to_the_same_float()
    {
        // Walks from 1.5 s to 150 s. The stride shares no factor with 44100, so the samples fall
        // on many different fractions of a second.
        for (int sample = 66150; sample < 150 * 44100; sample += 9973)
        {
            float seconds = BeatFileWriter.SecondsOf(sample, 44100);
            Assert.Equal(seconds, float.Parse(JsonText.Float(seconds), CultureInfo.InvariantCulture));
            // Under half a sample of error means rounding finds the same sample again. Near 150 s
            // a float can be off by about 0.0000076 s, a third of a sample.
            Assert.True(Math.Abs(seconds * 44100.0 - sample) < 0.5, $"sample {sample} drifts");
        }
    }

    [Fact]
    public void Song_list_holds_full_device_records_with_keys_in_order()
    {
        // The two figures are arbitrary, since only keys and paths are checked below.
        var records = SongBook.All.Select(s => SongRecord.From(s, 100, 120)).ToList();
        byte[] json = SongListWriter.WriteList(records.Where(r => r.IsLocal), records.Where(r => !r.IsLocal));

        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        Assert.Equal(["m_localSongs", "m_downloadSongs"], root.EnumerateObject().Select(p => p.Name));
        foreach (var list in root.EnumerateObject())
        {
            foreach (var song in list.Value.EnumerateArray())
            {
                // EnumerateObject yields properties in document order, so this checks the order as
                // well as the names.
                Assert.Equal(DeviceKeys, song.EnumerateObject().Select(p => p.Name));
                string id = song.GetProperty("m_id").GetString()!;
                Assert.Equal($"songs/{id}/audio", song.GetProperty("m_songfileName").GetString());
                Assert.Equal($"songs/{id}/beats", song.GetProperty("m_jsonName").GetString());
                Assert.Equal($"songs/{id}/icon", song.GetProperty("m_songIcon").GetString());
            }
        }

        // Fixes the layout too: four spaces per level and bare line feeds.
        Assert.Contains("\n    \"m_localSongs\": [\n        {\n            \"m_name\"", Encoding.UTF8.GetString(json));
    }

    [Fact]
    public void Downloadable_songs_are_catalogue_version_one_not_yet_on_the_device()
    {
        var records = SongBook.All.Where(s => s.Downloadable).Select(s => SongRecord.From(s, 90, 100)).ToList();

        // Version is the catalogue's and CurrentVersion the device's, so 1 against 0 marks a song
        // that has not been fetched.
        Assert.All(records, r =>
        {
            Assert.False(r.IsLocal);
            Assert.Equal(1, r.Version);
            Assert.Equal(0, r.CurrentVersion);
            Assert.Equal("", r.AssetUrl);
        });
    }

    [Fact]
    public void Catalogue_entry_has_the_fifteen_song_keys_and_the_song_s_figures()
    {
        var song = SongBook.All[5];
        var plan = SongPlan.Create(song, SongBook.Difficulty(song));

        using var document = JsonDocument.Parse(SongListWriter.WriteCatalogueEntry(SynthRun.Record(plan)));
        var entry = document.RootElement;

        Assert.Equal(CatalogueKeys, entry.EnumerateObject().Select(p => p.Name));
        Assert.Equal(plan.Beats.Count, entry.GetProperty("m_totalBeat").GetInt32());
        // Integer division drops the part second: 4,000,000 samples are 90.7 s and are written as
        // 90.
        Assert.Equal(plan.Composition.TotalSamples / 44100, entry.GetProperty("m_length").GetInt32());
        Assert.Equal(song.Bpm, entry.GetProperty("m_bmp").GetInt32());
    }
}
