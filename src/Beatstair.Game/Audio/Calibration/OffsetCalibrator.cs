using System.Globalization;
using Beatstair.Game.Config;

namespace Beatstair.Game.Audio.Calibration;

public enum CalibrationVerdict
{
    /// <summary>Too few taps yet.</summary>
    KeepTapping,

    /// <summary>Enough taps, but too scattered to trust.</summary>
    TooUneven,

    /// <summary>Steady taps: the offset may be applied.</summary>
    Proposed,
}

/// <summary>What the taps so far say. <see cref="OffsetMs"/> is meaningful only when <see cref="CanApply"/>;
/// <see cref="Message"/> is the text to show in every case.</summary>
public readonly record struct CalibrationResult(
    CalibrationVerdict Verdict,
    int Taps,
    double MedianErrorMs,
    double SpreadMs,
    int OffsetMs,
    string Message)
{
    public bool CanApply => Verdict == CalibrationVerdict.Proposed;
}

/// <summary>
/// Works out the audio offset from taps along to a click track at a fixed tempo. Each tap is measured
/// against its nearest click (positive: late); with at least <see cref="MinTaps"/> taps the median error is
/// proposed as the offset, but only when the taps are steady. Spread is the median absolute deviation from
/// the median times 1.4826, which matches the standard deviation of evenly scattered taps while a stray tap
/// or two cannot sway it. Only the latest <see cref="Window"/> taps count.
/// <para>Tap times are in the click track's own time as its song clock reports it (<c>SongClock.Time</c>,
/// without any offset applied), so the median is the whole offset, not a change to the present one. Errors
/// fold into half a beat either side of a click (±300 ms at 100 BPM).</para>
/// Allocation-free when tapping; <see cref="Evaluate"/> allocates only its message.
/// </summary>
public sealed class OffsetCalibrator
{
    /// <summary>Median absolute deviation to standard deviation, for normally scattered taps.</summary>
    public const double SpreadScale = 1.4826;

    private readonly double[] _errors;
    private readonly double[] _scratch;
    private int _next;

    public OffsetCalibrator(
        double bpm = GameConfig.m_calibrationBpm,
        double firstClickSeconds = 0,
        int minTaps = GameConfig.m_calibrationMinTaps,
        int window = GameConfig.m_calibrationWindow,
        double maxSpreadMs = GameConfig.m_calibrationMaxSpreadMs)
    {
        if (!(bpm > 0 && bpm <= 600)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "tempo must be above 0 and at most 600 BPM");
        if (!double.IsFinite(firstClickSeconds)) throw new ArgumentOutOfRangeException(nameof(firstClickSeconds), firstClickSeconds, "must be finite");
        if (minTaps < 1) throw new ArgumentOutOfRangeException(nameof(minTaps), minTaps, "at least one tap is needed");
        if (window < minTaps) throw new ArgumentOutOfRangeException(nameof(window), window, "the window must hold the taps needed");
        if (!(maxSpreadMs > 0)) throw new ArgumentOutOfRangeException(nameof(maxSpreadMs), maxSpreadMs, "must be above 0");
        BeatInterval = 60.0 / bpm;
        FirstClick = firstClickSeconds;
        MinTaps = minTaps;
        MaxSpreadMs = maxSpreadMs;
        _errors = new double[window];
        _scratch = new double[window];
    }

    /// <summary>Seconds between clicks.</summary>
    public double BeatInterval { get; }

    /// <summary>Track time of the first click, seconds.</summary>
    public double FirstClick { get; }

    public int MinTaps { get; }
    public double MaxSpreadMs { get; }
    public int Window => _errors.Length;

    /// <summary>Taps that count now (at most <see cref="Window"/>).</summary>
    public int TapCount { get; private set; }

    /// <summary>Signed error in ms of a tap at <paramref name="trackTime"/> against its nearest click.</summary>
    public double ErrorMs(double trackTime)
    {
        double beats = (trackTime - FirstClick) / BeatInterval;
        return (beats - Math.Round(beats, MidpointRounding.AwayFromZero)) * BeatInterval * 1000.0;
    }

    /// <summary>Records a tap; one earlier than half a beat before the first click, or at a time that is not a
    /// number, is refused. <paramref name="errorMs"/> is the tap's error (for an early or late hint).</summary>
    public bool TryAddTap(double trackTime, out double errorMs)
    {
        errorMs = double.NaN;
        if (!double.IsFinite(trackTime) || trackTime < FirstClick - BeatInterval / 2) return false;
        errorMs = ErrorMs(trackTime);
        _errors[_next] = errorMs;
        _next = (_next + 1) % _errors.Length;
        if (TapCount < _errors.Length) TapCount++;
        return true;
    }

    public void Clear()
    {
        TapCount = 0;
        _next = 0;
    }

    public CalibrationResult Evaluate()
    {
        int n = TapCount;
        if (n < MinTaps)
        {
            string wait = string.Format(CultureInfo.InvariantCulture, GameConfig.m_calibrationKeepTappingText, n, MinTaps);
            return new CalibrationResult(CalibrationVerdict.KeepTapping, n, double.NaN, double.NaN, 0, wait);
        }
        // The ring holds exactly the counted taps in its first n places once n is below the window, and
        // all of them once full; order does not matter for a median.
        var taps = _scratch.AsSpan(0, n);
        _errors.AsSpan(0, n).CopyTo(taps);
        double median = Median(taps);
        for (int i = 0; i < n; i++) taps[i] = Math.Abs(taps[i] - median);
        double spread = Median(taps) * SpreadScale;
        if (spread >= MaxSpreadMs)
        {
            string uneven = string.Format(CultureInfo.InvariantCulture, GameConfig.m_calibrationTooUnevenText,
                Math.Round(spread, MidpointRounding.AwayFromZero), Math.Round(MaxSpreadMs, MidpointRounding.AwayFromZero));
            return new CalibrationResult(CalibrationVerdict.TooUneven, n, median, spread, 0, uneven);
        }
        int offset = Math.Clamp((int)Math.Round(median, MidpointRounding.AwayFromZero), GameConfig.m_audioOffsetMinMs, GameConfig.m_audioOffsetMaxMs);
        return new CalibrationResult(CalibrationVerdict.Proposed, n, median, spread, offset, Proposal(offset));
    }

    private static string Proposal(int offset)
    {
        string land = offset switch
        {
            > 0 => string.Format(CultureInfo.InvariantCulture, GameConfig.m_calibrationLateText, offset),
            < 0 => string.Format(CultureInfo.InvariantCulture, GameConfig.m_calibrationEarlyText, -offset),
            _ => GameConfig.m_calibrationOnTimeText,
        };
        return string.Format(CultureInfo.InvariantCulture, GameConfig.m_calibrationProposedText, land,
            offset.ToString("+0;-0;0", CultureInfo.InvariantCulture));
    }

    /// <summary>Median of the values, sorting them in place.</summary>
    private static double Median(Span<double> values)
    {
        values.Sort();
        int mid = values.Length / 2;
        return values.Length % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }
}
