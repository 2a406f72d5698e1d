using Beatstair.Engine.Input;

namespace Beatstair.Engine.Tests.Input;

/// <summary>The frame's poll and the timed event source, put together: every press counts once, with its time
/// when the timed source saw it, and a press the poll misses (released within its frame) still counts.</summary>
public sealed class PressStamperTests
{
    /// <summary>One frame: its poll time, the timed presses that arrived for it, how many presses the poll saw,
    /// and the press times expected out of it (NaN: at the frame, no time known).</summary>
    public sealed record Frame(double Now, double[] Timed, int Polled, double[] Expected);

    private const double F = 1.0 / 60.0;
    private const double N = double.NaN;

    public static TheoryData<string, Frame[]> Cases => new()
    {
        { "both see the press in the same frame", [new(1.0, [0.993], 1, [0.993])] },
        { "a click released within its frame: only the timed source saw it",
            [new(1.0, [0.993], 0, [0.993]), new(1.0 + F, [], 0, [])] },
        { "the poll saw it a frame before its timed event arrived", [new(1.0, [], 1, [N]), new(1.0 + F, [0.999], 0, [])] },
        { "the timed event arrived a frame before the poll saw it", [new(1.0, [0.999], 0, [0.999]), new(1.0 + F, [], 1, [])] },
        { "two quick clicks in one frame, the poll saw one", [new(1.0, [0.996, 0.989], 1, [0.989, 0.996])] },
        { "a key pressed twice in one frame, seen by both", [new(1.0, [0.985, 0.995], 2, [0.985, 0.995])] },
        { "a timed press the poll never confirms stops waiting: a later polled press counts",
            [new(1.0, [0.999], 0, [0.999]), new(1.3, [], 1, [N])] },
        { "a polled press whose timed event never came stops waiting: a later timed press counts",
            [new(1.0, [], 1, [N]), new(1.3, [1.29], 1, [1.29])] },
        { "no press, nothing", [new(1.0, [], 0, [])] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_press_counts_once_with_its_time_where_known(string because, Frame[] frames)
    {
        var stamper = new PressStamper(4);
        var times = new List<double>();
        foreach (var frame in frames)
        {
            foreach (double t in frame.Timed)
            {
                stamper.Add(new StampedEvent(2, Down: true, t));
                // Releases and other channels are no presses of this one.
                stamper.Add(new StampedEvent(2, Down: false, t + 0.002));
                stamper.Add(new StampedEvent(1, Down: true, t));
            }
            stamper.Take(2, frame.Polled, frame.Now, times);
            Assert.True(frame.Expected.SequenceEqual(times), $"{because}: at {frame.Now} expected [{string.Join(", ", frame.Expected)}], got [{string.Join(", ", times)}]");
        }
    }

    [Fact]
    public void Presses_seen_while_the_window_had_no_focus_are_forgotten()
    {
        var stamper = new PressStamper(4);
        var times = new List<double>();
        stamper.Add(new StampedEvent(0, true, 0.99));
        stamper.Clear();

        stamper.Take(0, 1, 1.0, times);

        Assert.Equal([N], times);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_event_for_a_channel_it_does_not_have_is_passed_over(int channel)
    {
        var stamper = new PressStamper(4);
        var times = new List<double>();

        stamper.Add(new StampedEvent(channel, true, 0.99));
        for (int c = 0; c < 4; c++)
        {
            stamper.Take(c, 0, 1.0, times);
            Assert.Empty(times);
        }
    }
}
