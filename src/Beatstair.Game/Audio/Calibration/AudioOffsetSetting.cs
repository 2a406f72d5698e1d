using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;
using Beatstair.Game.Config;

namespace Beatstair.Game.Audio.Calibration;

/// <summary>The stored audio offset: whole milliseconds from −500 to +500 under "audioOffsetMs", 0 when absent.
/// The forms without a store use the game's own (<see cref="Prefs.Store"/>).</summary>
public static class AudioOffsetSetting
{
    public static int Read() => Read(Prefs.Store);

    public static int Write(int ms) => Write(Prefs.Store, ms);

    public static void ApplyTo(SongClock clock) => ApplyTo(clock, Prefs.Store);

    public static int Clamp(int ms) => Math.Clamp(ms, GameConfig.m_audioOffsetMinMs, GameConfig.m_audioOffsetMaxMs);

    /// <summary>The stored offset; a value outside the range (edited by hand, say) is used clamped, with a log
    /// line, and left as it is in the store.</summary>
    public static int Read(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        int stored = prefs.GetInt(GameConfig.m_audioOffsetKey, 0);
        int ms = Clamp(stored);
        if (ms != stored)
            Log.Warning($"Audio offset: stored {stored} ms is outside {GameConfig.m_audioOffsetMinMs}..{GameConfig.m_audioOffsetMaxMs} ms; using {ms} ms");
        return ms;
    }

    /// <summary>Stores the offset clamped to the range; returns what was stored.</summary>
    public static int Write(PreferenceStore prefs, int ms)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ms = Clamp(ms);
        prefs.SetInt(GameConfig.m_audioOffsetKey, ms);
        return ms;
    }

    /// <summary>Gives a song clock the stored offset (before its <see cref="SongClock.Start"/>).</summary>
    public static void ApplyTo(SongClock clock, PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(clock);
        clock.OffsetMs = Read(prefs);
    }
}
