using BenchmarkDotNet.Attributes;
using Beatstair.Benchmarks.Support;
using Beatstair.Engine.Json;
using Beatstair.Engine.Storage;
using Beatstair.Game.Songs;

namespace Beatstair.Benchmarks;

/// <summary>What the game does when it saves progress: a song's record to JSON and back, and one durable
/// preference write (the store replaces its file atomically on every write).</summary>
public class RecordBenchmarks
{
    private BenchStorage _storage = null!;
    private PreferenceStore _store = null!;
    private string _recordJson = "";
    private int _writes;

    private static readonly LocalSong Record = new()
    {
        m_name = "Copper Bloom", m_id = "copper-bloom", m_author = "Beatstair", m_assetUrl = "https://songs.invalid/copper-bloom",
        m_version = 3, m_price = 6, m_songIcon = "songs/copper-bloom/icon", m_bmp = 112, m_length = 103, m_totalBeat = 170,
        m_stars = 2, m_perfectNum = 120, m_goodNum = 11, m_greatNum = 30, m_maxCombo = 64, m_highScore = 9000,
        m_unlocked = true, m_currentVersion = 2, m_isLocal = true,
        m_songfileName = "songs/copper-bloom/audio", m_jsonName = "songs/copper-bloom/beats",
    };

    [GlobalSetup]
    public void Setup()
    {
        _storage = new BenchStorage();
        _store = new PreferenceStore(_storage.Paths.PreferencesFile);
        // A store as full as a player's: every built-in song's record and the settings.
        for (int i = 0; i < 12; i++) _store.SetString("_songkey_song" + i, JsonRecord.ToJson(Record));
        _recordJson = JsonRecord.ToJson(Record);
    }

    [Benchmark]
    public LocalSong? SongRecordRoundTrip() => JsonRecord.FromJson<LocalSong>(JsonRecord.ToJson(Record));

    [Benchmark]
    public LocalSong? SongRecordRead() => JsonRecord.FromJson<LocalSong>(_recordJson);

    [Benchmark]
    public void PreferenceWrite() => _store.SetInt("replaykey", ++_writes);

    [GlobalCleanup]
    public void Cleanup() => _storage.Dispose();
}
