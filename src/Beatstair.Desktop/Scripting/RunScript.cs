using Beatstair.Engine.Storage;
using System.Globalization;
using System.Numerics;
using Beatstair.Engine.Input;

namespace Beatstair.Desktop.Scripting;

public enum ScriptAction { Tap, Key, Click, Press, Pad }

/// <summary>One timed line of a run script.</summary>
public readonly record struct ScriptEvent(double Time, ScriptAction Action, Key Key, Vector2 Position, string Path, int Line)
{
    /// <summary>The gamepad button of a "pad" line.</summary>
    public PadButton Pad { get; init; }
}

/// <summary>A script line that cannot be used, with its line number.</summary>
public sealed class ScriptException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>Timed input for a run: lines "SECONDS tap", "SECONDS key NAME", "SECONDS click X Y" (canvas units)
/// "SECONDS press PATH" (an object path) and "SECONDS pad BUTTON" (a gamepad button, standing in for a pad); blank lines and '#' comments are skipped. Times are
/// simulated seconds since the start. Events come out ordered by time, lines of equal time in file order.</summary>
public sealed class RunScript
{
    /// <summary>Where a "tap" lands: the lower middle of the canvas, which is the play area.</summary>
    public static readonly Vector2 TapPosition = new(540f, 1500f);

    private RunScript(IReadOnlyList<ScriptEvent> events) => Events = events;

    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>Longest script read: far beyond any hand-written or generated one.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>Reads the script file; a FIFO, a device or a file over <see cref="MaxBytes"/> is refused
    /// (<see cref="IOException"/>) rather than waited on.</summary>
    public static RunScript Load(string path) => Parse(InputFile.ReadAllLines(path, MaxBytes));

    /// <summary>Reads every line; the first bad one throws <see cref="ScriptException"/> naming it.</summary>
    public static RunScript Parse(IEnumerable<string> lines)
    {
        var events = new List<ScriptEvent>();
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            events.Add(ParseLine(line, number));
        }
        // A stable sort keeps lines of the same time in the order written.
        var ordered = events.OrderBy(e => e.Time).ToArray();
        return new RunScript(ordered);
    }

    private static ScriptEvent ParseLine(string line, int number)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new ScriptException(number, $"expected 'SECONDS ACTION ...', found '{line}'");
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
            throw new ScriptException(number, $"'{parts[0]}' is not a time in seconds (0 or more)");
        string rest = parts.Length > 2 ? parts[2].Trim() : "";
        switch (parts[1].ToLowerInvariant())
        {
            case "tap":
                if (rest.Length > 0) throw new ScriptException(number, $"'tap' takes nothing after it, found '{rest}'");
                return new ScriptEvent(time, ScriptAction.Tap, Key.None, TapPosition, "", number);
            case "key":
                if (!IsKeyName(rest) || !Enum.TryParse(rest, ignoreCase: true, out Key key) || key == Key.None)
                    throw new ScriptException(number, $"'{rest}' is not a key name (for example Space, Escape, Enter, A)");
                return new ScriptEvent(time, ScriptAction.Key, key, default, "", number);
            case "click":
                return new ScriptEvent(time, ScriptAction.Click, Key.None, ParsePoint(rest, number), "", number);
            case "pad":
                if (!IsKeyName(rest) || !Enum.TryParse(rest, ignoreCase: true, out PadButton pad) || pad == PadButton.None)
                    throw new ScriptException(number, $"'{rest}' is not a gamepad button (South, East, West, North, Up, Down, Left, Right, LeftShoulder, RightShoulder, Back, Start)");
                return new ScriptEvent(time, ScriptAction.Pad, Key.None, default, "", number) { Pad = pad };
            case "press":
                if (rest.Length == 0) throw new ScriptException(number, "'press' needs an object path");
                return new ScriptEvent(time, ScriptAction.Press, Key.None, default, rest, number);
            default:
                throw new ScriptException(number, $"unknown action '{parts[1]}' (tap, key, click, press or pad)");
        }
    }

    // Enum parsing alone would also take numbers and comma lists; a key name is one plain word.
    private static bool IsKeyName(string text) =>
        text.Length > 0 && char.IsAsciiLetter(text[0]) && text.All(char.IsAsciiLetterOrDigit);

    private static Vector2 ParsePoint(string text, int number)
    {
        var xy = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length == 2
            && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            && float.IsFinite(x) && float.IsFinite(y))
            return new Vector2(x, y);
        throw new ScriptException(number, $"'click' needs two canvas coordinates X Y, found '{text}'");
    }
}
