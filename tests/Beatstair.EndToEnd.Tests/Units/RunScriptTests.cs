/*
 * Pins the text format of run scripts: what RunScript.Parse accepts, the order of the events it
 * returns and how it reports a bad line. Parsing works on lines in memory, so no world or window
 * is needed.
 */
using System.Numerics;
using Beatstair.Desktop.Scripting;
using Beatstair.Engine.Input;

namespace Beatstair.EndToEnd.Tests.Units;

public sealed class RunScriptTests
{
    [Fact]
    public void Every_kind_of_line_is_read_in_time_order_with_comments_and_blanks_skipped()
    {
        var script = RunScript.Parse([
            "# opening",
            "",
            "2.5 click 100 200.5",
            "  1 tap  ",
            "1 key escape",
            "0.25 press MainCanvas/Game Over/Retry Button",
            "3 pad south",
        ]);

        Assert.Collection(script.Events,
            e => Assert.Equal((0.25, ScriptAction.Press, "MainCanvas/Game Over/Retry Button", 6), (e.Time, e.Action, e.Path, e.Line)),
            e => Assert.Equal((1.0, ScriptAction.Tap, RunScript.TapPosition, 4), (e.Time, e.Action, e.Position, e.Line)),
            e => Assert.Equal((1.0, ScriptAction.Key, Key.Escape, 5), (e.Time, e.Action, e.Key, e.Line)),
            e => Assert.Equal((2.5, ScriptAction.Click, new Vector2(100f, 200.5f)), (e.Time, e.Action, e.Position)),
            e => Assert.Equal((3.0, ScriptAction.Pad, PadButton.South, 7), (e.Time, e.Action, e.Pad, e.Line)));
    }

    [Fact]
    public void A_tap_lands_on_the_play_area()
    {
        var tap = RunScript.Parse(["0 tap"]).Events.Single();
        Assert.Equal(new Vector2(540f, 1500f), tap.Position);
    }

    /// <summary>
    /// 1e400 overflows to infinity when parsed, and enum parsing by itself would take "12" or
    /// "Space,Enter", so these need refusing explicitly.
    /// </summary>
    [Theory]
    [InlineData("tap", 1)]
    [InlineData("1.5", 1)]
    [InlineData("1e400 tap", 1)]
    [InlineData("NaN tap", 1)]
    [InlineData("1,5 tap", 1)]
    [InlineData("1 hop", 1)]
    [InlineData("1 key", 1)]
    [InlineData("1 key Space Enter", 1)]
    [InlineData("1 key Space,Enter", 1)]
    [InlineData("1 key None", 1)]
    [InlineData("1 key 12", 1)]
    [InlineData("1 click 1 2 3", 1)]
    [InlineData("1 click x 2", 1)]
    [InlineData("1 click 1 Infinity", 1)]
    [InlineData("1 pad", 1)]
    [InlineData("1 pad Sideways", 1)]
    [InlineData("1 pad None", 1)]
    [InlineData("1 pad 3", 1)]
    public void A_bad_line_throws_naming_its_number(string line, int number)
    {
        var e = Assert.Throws<ScriptException>(() => RunScript.Parse(["# header", "", line]));
        Assert.Equal(number + 2, e.Line);
        Assert.StartsWith($"line {number + 2}:", e.Message);
    }
}
