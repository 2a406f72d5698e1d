using System.Globalization;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Tests.Menu;

/// <summary>The practice panel's picks on a song of five zigzag beats (1 s to 5 s), a line stretch (6 s to 8 s) and
/// two zigzag beats after it (9 s, 10 s): a run starts only on the opening zigzag stretch, before its last beat's
/// successor, so the checkpoints are beats 0 to 4; the stretch ends on any beat after the start, or on to the end.</summary>
public sealed class PracticeChoiceTests
{
    private static readonly List<BeatData> Beats =
    [
        new(1f, TypePoint.ZigZag), new(2f, TypePoint.ZigZag), new(3f, TypePoint.ZigZag), new(4f, TypePoint.ZigZag),
        new(5f, TypePoint.ZigZag), new(6f, TypePoint.ZigZagToLine), new(7f, TypePoint.Line), new(8f, TypePoint.LineToZigZag),
        new(9f, TypePoint.ZigZag), new(10f, TypePoint.ZigZag),
    ];

    /// <summary>Steps, each "start S", "end S" (a press at second S), "start+" / "start-" / "end+" / "end-" (a key),
    /// and the start beat, start second and end second (none: on to the end) they leave.</summary>
    public static TheoryData<string, string, int, double, double?> Cases => new()
    {
        { "opened: from the song's start to its end", "", 0, 0, null },
        { "a press before the first beat's successor: the song's start", "start 1.9", 0, 0, null },
        { "a press between beats: the checkpoint at or before", "start 3.7", 2, 3, null },
        { "a press on a beat's second: that beat", "start 4", 3, 4, null },
        { "a press past the opening zigzag stretch: its last checkpoint", "start 9.5", 4, 5, null },
        { "a key right steps at least one checkpoint", "start+", 1, 2, null },
        { "keys right past the last checkpoint stay on it", "start 5,start+,start+", 4, 5, null },
        { "a key left from the song's start stays there", "start-", 0, 0, null },
        { "a press on the end bar: the beat at or before", "end 7.5", 0, 0, 7 },
        { "an end press before the start: the first beat after it", "start 3,end 1.5", 2, 3, 4 },
        { "an end press past the last beat: on to the end", "end 7.5,end 10.5", 0, 0, null },
        { "a key left from the end: the last beat; right again: the end", "end-", 0, 0, 10 },
        { "the end's keys: left twice, then right once", "end-,end-,end+", 0, 0, 10 },
        { "a start moved onto the end leaves the stretch open to the end", "end 4,start 4.5", 3, 4, null },
        { "a start moved before the end keeps it", "end 8,start 2.5", 1, 2, 8 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_handles_snap_to_a_checkpoint_and_a_beat_the_run_can_use(string name, string steps, int startBeat, double start, double? end)
    {
        var choice = new PracticeChoice(Beats, 10);
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(' ');
            double at = parts.Length > 1 ? double.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
            switch (parts[0])
            {
                case "start": choice.PickStart(at); break;
                case "end": choice.PickEnd(at); break;
                case "start+": choice.StepStart(1); break;
                case "start-": choice.StepStart(-1); break;
                case "end+": choice.StepEnd(1); break;
                case "end-": choice.StepEnd(-1); break;
                default: throw new ArgumentException(step);
            }
        }

        Assert.Equal([0, 1, 2, 3, 4], choice.Checkpoints);
        Assert.True((startBeat, start, end) == (choice.StartBeat, choice.Start, choice.End), $"{name}: {choice.StartBeat}, {choice.Start}, {choice.End}");
        Assert.Equal(new PracticePlan(start, end, 1.0), choice.Plan);
        // The level starts where the panel says.
        Assert.Equal(startBeat, PracticePlan.StartBeat(Beats, choice.Start));
    }
}
