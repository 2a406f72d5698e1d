namespace Beatstair.Engine.Input;

/// <summary>A press or release that a timed event source saw: a channel (a key or a pointer button, as the
/// host numbers them) and when, on the input clock.</summary>
public readonly record struct StampedEvent(int Channel, bool Down, double Time);

/// <summary>
/// Puts together two views of the same presses: the frame's poll (which knows that a key went down in the frame,
/// but not when, and misses a pointer press released within the frame) and a timed event source (which sees
/// every press with its time, but on its own connection, so one of them may see a press a frame before the
/// other). Each press counts once: a timed press counts with its time and is expected from the poll too for a
/// short while; a polled press with no timed one counts at the poll (time NaN), and the timed one that follows
/// is then dropped. A press the poll never reports (a quick click) counts from the timed source alone.
/// Allocation-free once its lists have grown to the frame's presses.
/// </summary>
public sealed class PressStamper
{
    /// <summary>How long (seconds) a press seen by only one of the two views waits for the other.</summary>
    public const double PairWindow = 0.1;

    private readonly List<double>[] _timed;
    private readonly List<double>[] _expectedFromPoll;
    private readonly List<double>[] _expectedTimed;

    public PressStamper(int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        _timed = NewLists(channels);
        _expectedFromPoll = NewLists(channels);
        _expectedTimed = NewLists(channels);
    }

    public int Channels => _timed.Length;

    private static List<double>[] NewLists(int n)
    {
        var lists = new List<double>[n];
        for (int i = 0; i < n; i++) lists[i] = new List<double>(2);
        return lists;
    }

    /// <summary>Takes one event of the timed source; releases and unknown channels are passed over.</summary>
    public void Add(in StampedEvent e)
    {
        if (!e.Down || (uint)e.Channel >= (uint)_timed.Length || !double.IsFinite(e.Time)) return;
        _timed[e.Channel].Add(e.Time);
    }

    /// <summary>The presses of <paramref name="channel"/> in this frame, oldest first, into <paramref name="times"/>
    /// (cleared first): the timed ones with their times, then any the poll saw that no timed event accounts for,
    /// as NaN. <paramref name="polled"/> is how many presses the poll saw; <paramref name="now"/> the poll time.</summary>
    public void Take(int channel, int polled, double now, List<double> times)
    {
        ArgumentNullException.ThrowIfNull(times);
        times.Clear();
        var timed = _timed[channel];
        var fromPoll = _expectedFromPoll[channel];
        var expectedTimed = _expectedTimed[channel];
        Expire(fromPoll, now);
        Expire(expectedTimed, now);
        timed.Sort();
        foreach (double t in timed)
        {
            // The poll counted this press already, a frame or so before its event arrived.
            if (expectedTimed.Count > 0)
            {
                expectedTimed.RemoveAt(0);
                continue;
            }
            times.Add(t);
            fromPoll.Add(now);
        }
        timed.Clear();
        for (int i = 0; i < polled; i++)
        {
            if (fromPoll.Count > 0)
            {
                fromPoll.RemoveAt(0);
                continue;
            }
            times.Add(double.NaN);
            expectedTimed.Add(now);
        }
    }

    /// <summary>Whether <paramref name="polled"/> presses of the poll are more than the timed presses there are for
    /// them: the timed source has not delivered one yet.</summary>
    public bool Lacks(int channel, int polled) =>
        polled > _timed[channel].Count + _expectedFromPoll[channel].Count;

    /// <summary>Forgets everything waiting (the window lost the focus: presses elsewhere are not the game's).</summary>
    public void Clear()
    {
        foreach (var l in _timed) l.Clear();
        foreach (var l in _expectedFromPoll) l.Clear();
        foreach (var l in _expectedTimed) l.Clear();
    }

    private static void Expire(List<double> waiting, double now)
    {
        int stale = 0;
        while (stale < waiting.Count && now - waiting[stale] > PairWindow) stale++;
        if (stale > 0) waiting.RemoveRange(0, stale);
    }
}
