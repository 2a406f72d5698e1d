using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;
using Beatstair.Game.Config;

namespace Beatstair.Game.Audio.Calibration;

/// <summary>The stored visual offset (the display's delay): whole milliseconds from −200 to +500 under
/// "visualOffsetMs", 0 when absent. What is drawn is drawn that far ahead of the heard song; taps are judged
/// by the heard song alone. The forms without a store use the game's own (<see cref="Prefs.Store"/>).</summary>
public static class VisualOffsetSetting
{
    public static int Read() => Read(Prefs.Store);

    public static int Write(int ms) => Write(Prefs.Store, ms);

    /// <summary>The stored offset in seconds.</summary>
    public static double Seconds => Read() / 1000.0;

    public static int Clamp(int ms) => Math.Clamp(ms, GameConfig.m_visualOffsetMinMs, GameConfig.m_visualOffsetMaxMs);

    /// <summary>The stored offset; a value outside the range is used clamped, with a log line, and left in the store.</summary>
    public static int Read(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        int stored = prefs.GetInt(GameConfig.m_visualOffsetKey, 0);
        int ms = Clamp(stored);
        if (ms != stored)
            Log.Warning($"Visual offset: stored {stored} ms is outside {GameConfig.m_visualOffsetMinMs}..{GameConfig.m_visualOffsetMaxMs} ms; using {ms} ms");
        return ms;
    }

    /// <summary>Stores the offset clamped to the range; returns what was stored.</summary>
    public static int Write(PreferenceStore prefs, int ms)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ms = Clamp(ms);
        prefs.SetInt(GameConfig.m_visualOffsetKey, ms);
        return ms;
    }
}
