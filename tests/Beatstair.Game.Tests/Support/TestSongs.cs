/*
 * Builds in-memory fixtures only; nothing here touches the disk. A record's resource names carry
 * no extension, and GameWorld.AddSong writes the matching audio.wav and beats.json under the same
 * songs/id folder, so the two must change together.
 */
using Beatstair.Engine.Audio;
using Beatstair.Engine.Json;
using Beatstair.Game.Map;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Tests.Support;

/// <summary>Songs, beat files and audio for tests.</summary>
internal static class TestSongs
{
    /// <summary>
    /// Length and beat count are fixed at 4 and 3, matching AddSong's default 4 s of audio and
    /// ThreeBeats; other beats or lengths leave these fields unchanged.
    /// </summary>
    public static LocalSong Record(string id, bool unlocked = true) => new()
    {
        m_id = id,
        m_name = "Song " + id,
        m_author = "Author " + id,
        m_songIcon = $"songs/{id}/icon",
        m_bmp = 120,
        m_length = 4,
        m_totalBeat = 3,
        m_unlocked = unlocked,
        m_isLocal = true,
        m_songfileName = $"songs/{id}/audio",
        m_jsonName = $"songs/{id}/beats",
    };

    public static string Beats(params (float time, TypePoint type)[] beats)
    {
        var wrapper = new JsonWrapper<BeatData>();
        foreach (var (time, type) in beats) wrapper.Add(new BeatData(time, type));
        return JsonRecord.ToJson(wrapper);
    }

    /// <summary>Three zigzag beats, as the layout example has them.</summary>
    public static string ThreeBeats => Beats((1f, TypePoint.ZigZag), (1.5f, TypePoint.ZigZag), (2.5f, TypePoint.ZigZag));

    /// <summary>A mono 16-bit WAV of silence.</summary>
    public static byte[] Wav(float seconds, int rate = 8000) => WavFile.Silence((int)(seconds * rate), rate);
}
