using System.Globalization;
using Beatstair.EndToEnd.Tests.Support;
using static Beatstair.EndToEnd.Tests.Menu.MenuRun;

namespace Beatstair.EndToEnd.Tests.Play;

/// <summary>The practice panel through the executable, by a script's presses where a player's finger would go: a
/// press on the strip picks the checkpoint at or before its second, one on the bar under it the stretch's last beat
/// (or on to the end), a speed button the speed; START opens the level with the plan the panel shows.</summary>
public sealed class PracticePanelRunTests : IDisposable
{
    /// <summary>An unlocked built-in song of zigzag beats only: every beat but the last is a checkpoint.</summary>
    private const string Song = "sunday-crate";

    private const string Row = "MainCanvas/UIMainMenu/Content/SongList/Viewport/Content/SongItem_" + Song;
    private const string Card = "MainCanvas/PracticePanel/Content/Card";

    /// <summary>Where the card's strip and end bar lie on the 1080 x 1920 canvas (the card is centred, 1180 high).</summary>
    private const float StripLeft = 140f, StripWidth = 800f, StripY = 875f, EndBarY = 1048f;

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    private static readonly float[] Times = BuiltInBeats.Times(Song);

    /// <summary>The strip spans the song's length, or its beats when they run longer.</summary>
    private static readonly double Length = Math.Max(BuiltInSongs.AllSongs.First(s => s.m_id == Song).m_length, Times[^1] + 1);

    private static string X(double seconds) => (StripLeft + StripWidth * seconds / Length).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A press on the strip and one on the end bar (at seconds of the song; none: left as opened), a speed
    /// button, then the beat the start is expected on and the stretch's last (none: on to the end).</summary>
    public static TheoryData<string, double, double?, string, int, int?> Cases => new()
    {
        { "31 s on the strip, 45.4 s on the bar (each nearer the beat after), 75 %: beats 18 to 33", 31, 45.4, "Speed75", 18, 33 },
        { "a quarter second after a beat: that beat; past the last beat on the bar: on to the end, 50 %", 49.2, 100.5, "Speed50", 38, null },
        { "before the second beat: the song's own start, to the end, 100 %", 1.2, null, "Speed100", 0, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_on_the_strip_picks_the_checkpoint_at_or_before_and_START_plays_what_the_panel_shows(
        string name, double startAt, double? endAt, string speedButton, int startBeat, int? endBeat)
    {
        var lines = new List<string>
        {
            $"1.0 press {Row}/PracticeButton",
            $"1.5 click {X(startAt)} {StripY.ToString(CultureInfo.InvariantCulture)}",
        };
        if (endAt is { } e) lines.Add($"1.7 click {X(e)} {EndBarY.ToString(CultureInfo.InvariantCulture)}");
        lines.Add($"1.9 press {Card}/{speedButton}");
        lines.Add($"2.1 press {Card}/StartButton");
        // The touch that starts the level, once its loading overlay has gone.
        lines.Add("5.5 tap");
        var script = _beatstair.WriteFile("panel", string.Join("\n", lines) + "\n");
        var run = _beatstair.Run(["--headless", "--ads", "off", "--autoplay", "--seconds", "9", "--script", script]);
        Assert.True(run.ExitCode == 0, run.AllOutput);
        string log = run.AllOutput;

        // The expected picks, from the song's own beats: the start at or before the press, the end the beat at or before.
        double start = startBeat == 0 ? 0 : Times[startBeat];
        Assert.True(startBeat == 0 ? Times[1] > startAt : Times[startBeat] <= startAt && Times[startBeat + 1] > startAt, name);
        string speed = speedButton["Speed".Length..];
        string end = endBeat is { } last ? "loop to " + Clock(Times[last]) : "to the end";
        Assert.Contains($"Practice panel shows start {Clock(start)}, {end}, speed {speed} %", log, StringComparison.Ordinal);

        string planEnd = endBeat is { } l ? $"loop to {Seconds(Times[l])} s" : "to the end";
        Assert.Contains($"Practice plan: from {Seconds(start)} s, {planEnd}, speed {speed} %", log, StringComparison.Ordinal);
        if (startBeat > 0) Assert.Contains($"Practice starts at beat {startBeat} ({Seconds(start)} s)", log, StringComparison.Ordinal);
        else Assert.DoesNotContain("Practice starts at beat", log, StringComparison.Ordinal);
        if (endBeat is { } stretchEnd) Assert.Contains($"Practice loop: beats {startBeat} to {stretchEnd} ", log, StringComparison.Ordinal);
        else Assert.DoesNotContain("Practice loop:", log, StringComparison.Ordinal);
        Assert.Contains("Practice Start", log, StringComparison.Ordinal);
        // The speed picked is the speed the level runs at: its slowed copy plays.
        if (speed != "100") Assert.Contains($"Practice runs at {speed} % of the song's speed", log, StringComparison.Ordinal);
        else Assert.DoesNotContain("Practice runs at", log, StringComparison.Ordinal);
    }

    private static string Clock(double seconds) => $"{(int)seconds / 60}:{(int)seconds % 60:00}";

    private static string Seconds(double seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);
}
