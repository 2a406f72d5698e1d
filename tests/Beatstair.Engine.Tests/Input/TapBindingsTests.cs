/*
 * Pins down how tap bindings are parsed from stored text, keys before the bar and pad buttons
 * after it, and how a frame's input becomes taps or a step back. The input tests take an action
 * from a table, run it on a fresh InputState after BeginFrame, then read KeyTaps or BackPressed.
 */
using Beatstair.Engine.Input;

namespace Beatstair.Engine.Tests.Input;

/// <summary>The tap's bindings as stored and as read from a frame's input, and the back key's several keys.</summary>
public sealed class TapBindingsTests
{
    /// <summary>
    /// Reading tidies the text: spaces are trimmed, repeats dropped and a fifth key cut off, so
    /// A,B,C,D,E comes back as A,B,C,D. Either side of the bar may be empty.
    /// </summary>
    [Theory]
    [InlineData("Space,Enter|South,East,West,North", "Space,Enter|South,East,West,North")]
    [InlineData("Z,X|", "Z,X|")]
    [InlineData("|South", "|South")]
    [InlineData(" Z , X | West ", "Z,X|West")]
    [InlineData("Z,Z,X|West,West", "Z,X|West")]
    [InlineData("A,B,C,D,E|", "A,B,C,D|")]
    public void A_stored_binding_reads_back_in_its_stored_form(string stored, string read)
    {
        Assert.Equal(read, TapBindings.Parse(stored)?.ToString());
    }

    /// <summary>
    /// One bad name voids the whole binding, even beside a good one as in Space,None. A number is
    /// refused too, though .NET's own enum parsing would take 3 as a value.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Space")]
    [InlineData("|")]
    [InlineData("Nope|South")]
    [InlineData("Space|Sideways")]
    [InlineData("3|South")]
    [InlineData("Space,None|South")]
    [InlineData("Space|South|East")]
    public void A_binding_that_is_not_one_reads_as_none(string? stored)
    {
        Assert.Null(TapBindings.Parse(stored));
    }

    /// <summary>
    /// The last case sets TapKeysTaken after the press and still expects 0, so the flag has to
    /// count when KeyTaps is read, not only when the key goes down.
    /// </summary>
    public static TheoryData<string, Action<InputState>, int> Taps => new()
    {
        { "a bound key", i => i.PressKey(Key.Z), 1 },
        { "two bound keys in one frame", i => { i.PressKey(Key.Z); i.PressKey(Key.X); }, 2 },
        { "a bound button", i => i.PressPad(PadButton.West), 1 },
        { "Space, no longer bound", i => i.PressKey(Key.Space), 0 },
        { "a button not bound", i => i.PressPad(PadButton.South), 0 },
        { "a bound key the menus took", i => { i.PressKey(Key.Z); i.TapKeysTaken = true; }, 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Only_the_bound_keys_and_buttons_tap(string because, Action<InputState> press, int taps)
    {
        var input = new InputState { Bindings = TapBindings.Parse("Z,X|West")! };
        input.BeginFrame();
        press(input);

        Assert.True(taps == input.KeyTaps, because);
    }

    /// <summary>
    /// Backspace goes back only outside a text field and East only while the menus have the keys,
    /// whereas Escape works even during text editing.
    /// </summary>
    public static TheoryData<string, Action<InputState>, bool> Backs => new()
    {
        { "Escape", i => i.PressKey(Key.Escape), true },
        { "Escape in a text field", i => { i.TextEditing = true; i.PressKey(Key.Escape); }, true },
        { "Backspace", i => i.PressKey(Key.Backspace), true },
        { "Backspace in a text field deletes", i => { i.TextEditing = true; i.PressKey(Key.Backspace); }, false },
        { "the gamepad's Back", i => i.PressPad(PadButton.Back), true },
        { "East in the menus", i => { i.MenusHaveKeys = true; i.PressPad(PadButton.East); }, true },
        { "East in a level taps", i => i.PressPad(PadButton.East), false },
    };

    [Theory]
    [MemberData(nameof(Backs))]
    public void The_back_key_comes_from_the_keyboard_and_the_gamepad(string because, Action<InputState> press, bool back)
    {
        var input = new InputState();
        input.BeginFrame();
        press(input);

        Assert.True(back == input.BackPressed, because);
    }
}
