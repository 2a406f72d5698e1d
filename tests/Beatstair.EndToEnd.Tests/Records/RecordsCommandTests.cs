using System.Text.RegularExpressions;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Records;

/// <summary>The executable's "records" listing: the game's record types, their fields in order, and a sample of
/// each read back. The release check compares the same listing from the native build with this one.</summary>
public sealed class RecordsCommandTests : IDisposable
{
    private static readonly Regex Line = new(@"^(?<type>\S+) \[(?<fields>[^\]]*)\](?: passes over \[(?<over>[^\]]*)\])? (?<verdict>ok|FAULT) ", RegexOptions.Compiled);

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    /// <summary>Public fields the codec passes over on purpose: none of these types is stored as a whole. A
    /// new record whose field has no JSON form (a dictionary, a list of lists, a type from a package) fails
    /// here until it is marked [NotSerialized] or given a form.</summary>
    private static readonly Dictionary<string, string> PassedOverOnPurpose = new()
    {
        ["Beatstair.Engine.Physics.OrientedBoxCache"] = "Rotation",
        ["Beatstair.Engine.Scenes.ComponentTraits"] = "ReferenceFields,ReferenceListFields",
        ["Beatstair.Engine.Tweening.SequenceCore+Item"] = "Tween",
        ["Beatstair.Game.Audio.SoundFxInfo"] = "clip",
        ["Beatstair.Game.Audio.SoundMusicInfo"] = "clip",
        ["Beatstair.Game.PoolAssets.StructTemplate"] = "template",
        ["Beatstair.Game.PoolAssets.TypePool"] = "parent",
    };

    private const string SongFields =
        "m_name,m_id,m_author,m_youtubeUrl,m_facebookUrl,m_soundCloundUrl,m_twitterUrl,m_assetUrl,m_version,m_price,m_isViewAdToTry,m_songIcon,m_bmp,m_length,m_totalBeat";

    public static TheoryData<string, string> StoredRecords => new()
    {
        { "Beatstair.Game.Map.BeatData", "time,pos,type" },
        { "Beatstair.Game.Songs.Song", SongFields },
        // A derived record: the base's fields first, each class's in declaration order.
        { "Beatstair.Game.Songs.LocalSong", SongFields + ",m_stars,m_perfectNum,m_goodNum,m_greatNum,m_maxCombo,m_highScore,m_unlocked,m_localPath,m_currentVersion,m_isLocal,m_accuracy,m_bestAccuracy,m_lastCombo,m_earlyNum,m_lateNum,m_meanOffsetMs,m_offsetSpreadMs,m_songfileName,m_jsonName" },
        { "Beatstair.Game.Songs.SongDataStorage", "m_localSongs,m_downloadSongs" },
        { "Beatstair.Game.Map.MapCheckReport", "speed,beats,hasEndPoint,endPoint,warnings" },
    };

    private Dictionary<string, Match> Listing()
    {
        var result = _beatstair.Run("records");
        Assert.True(result.ExitCode == 0, result.AllOutput);
        var lines = result.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var byType = new Dictionary<string, Match>();
        foreach (var line in lines)
        {
            var match = Line.Match(line);
            Assert.True(match.Success, $"not a listing line: {line}");
            byType.Add(match.Groups["type"].Value, match);
        }
        return byType;
    }

    [Theory]
    [MemberData(nameof(StoredRecords))]
    public void A_stored_record_is_listed_with_its_fields_in_order_and_reads_back(string type, string fields)
    {
        var listing = Listing();

        Assert.True(listing.TryGetValue(type, out var line), $"{type} is not listed");
        Assert.Equal(fields, line.Groups["fields"].Value);
        Assert.Equal("ok", line.Groups["verdict"].Value);
        Assert.False(line.Groups["over"].Success, $"{type} passes over {line.Groups["over"].Value}");
    }

    [Fact]
    public void Every_record_reads_back_and_passes_over_only_what_it_means_to()
    {
        var listing = Listing();

        Assert.NotEmpty(listing);
        foreach (var (type, line) in listing)
        {
            Assert.True(line.Groups["verdict"].Value == "ok", line.Value);
            string over = line.Groups["over"].Success ? line.Groups["over"].Value : "";
            PassedOverOnPurpose.TryGetValue(type, out var meant);
            Assert.True(over == (meant ?? ""), $"{type} passes over [{over}], expected [{meant}]");
        }
    }
}
