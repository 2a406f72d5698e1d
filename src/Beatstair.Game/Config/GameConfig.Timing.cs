namespace Beatstair.Game.Config;

public static partial class GameConfig
{
    /// <summary>Stored audio offset, whole milliseconds (integer): how much later than its reported position
    /// the player hears the song. Positive: taps arrive late, and judging runs that much later.</summary>
    public const string m_audioOffsetKey = "audioOffsetMs";

    /// <summary>Stored vertical-sync switch (integer): 0 or absent is on, anything else off.</summary>
    public const string m_vsyncKey = "vsyncKey";

    public const int m_audioOffsetMinMs = -500;
    public const int m_audioOffsetMaxMs = 500;

    /// <summary>Stored visual offset, whole milliseconds (integer): how long the display takes to show a drawn
    /// frame. Positive: the level and the sync flash are drawn that much ahead, judging is untouched.</summary>
    public const string m_visualOffsetKey = "visualOffsetMs";

    public const int m_visualOffsetMinMs = -200;
    public const int m_visualOffsetMaxMs = 500;

    /// <summary>Milliseconds one press of an offset's nudge moves it.</summary>
    public const int m_offsetNudgeMs = 2;

    /// <summary>Tempo of the calibration click track.</summary>
    public const double m_calibrationBpm = 100;

    /// <summary>Clicks in the calibration track (about half a minute at 100 BPM), an accent on every fourth.</summary>
    public const int m_calibrationClicks = 48;

    public const int m_calibrationBeatsPerBar = 4;

    /// <summary>Taps needed before an offset is proposed.</summary>
    public const int m_calibrationMinTaps = 16;

    /// <summary>Only the latest taps count, so a shaky first few are forgotten as the player settles.</summary>
    public const int m_calibrationWindow = 32;

    /// <summary>Taps count as steady when their spread is under this.</summary>
    public const double m_calibrationMaxSpreadMs = 30;

    public const string m_calibrationKeepTappingText = "Keep tapping: {0} of {1} taps";
    public const string m_calibrationTooUnevenText = "Taps were too uneven: spread {0} ms (needs under {1} ms). Try again, tapping with the clicks.";
    public const string m_calibrationProposedText = "Your taps land {0}: offset {1} ms.";
    public const string m_calibrationLateText = "{0} ms late";
    public const string m_calibrationEarlyText = "{0} ms early";
    public const string m_calibrationOnTimeText = "on the clicks";
}
