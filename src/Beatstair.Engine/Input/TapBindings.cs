namespace Beatstair.Engine.Input;

/// <summary>The keys and gamepad buttons that tap the play area. Two or more of each let the hands alternate.</summary>
public sealed class TapBindings
{
    /// <summary>How many keys and how many buttons one binding holds at most.</summary>
    public const int MaxEach = 4;

    public static readonly TapBindings Default = new(
        [Key.Space, Key.Enter],
        [PadButton.South, PadButton.East, PadButton.West, PadButton.North]);

    public TapBindings(IReadOnlyList<Key> keys, IReadOnlyList<PadButton> buttons)
    {
        Keys = keys.Where(k => k != Key.None).Distinct().Take(MaxEach).ToArray();
        Buttons = buttons.Where(b => b != PadButton.None).Distinct().Take(MaxEach).ToArray();
    }

    public IReadOnlyList<Key> Keys { get; }

    public IReadOnlyList<PadButton> Buttons { get; }

    /// <summary>Stored form: "Space,Enter|South,East"; <see cref="Parse"/> reads it back.</summary>
    public override string ToString() => string.Join(',', Keys) + "|" + string.Join(',', Buttons);

    /// <summary>Reads the stored form; null when it is not one (an unknown name, no key and no button).</summary>
    public static TapBindings? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var halves = text.Split('|');
        if (halves.Length != 2) return null;
        var keys = new List<Key>();
        foreach (var name in halves[0].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsName(name) || !Enum.TryParse(name, out Key key) || key == Key.None) return null;
            keys.Add(key);
        }
        var buttons = new List<PadButton>();
        foreach (var name in halves[1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsName(name) || !Enum.TryParse(name, out PadButton button) || button == PadButton.None) return null;
            buttons.Add(button);
        }
        if (keys.Count == 0 && buttons.Count == 0) return null;
        return new TapBindings(keys, buttons);
    }

    // Enum parsing alone takes numbers too; a stored name is one plain word.
    private static bool IsName(string text) => text.Length > 0 && char.IsAsciiLetter(text[0]) && text.All(char.IsAsciiLetterOrDigit);
}
