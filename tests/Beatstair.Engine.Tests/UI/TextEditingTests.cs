/*
 * Edits an input field through UiWorld's key and pointer frames and checks its text, caret and
 * selection. Both tests set a value and then press the middle of the canvas, which focuses the
 * field and selects the whole text; the steps start from that state. Caret positions lie between
 * characters, from 0 before the first to 11 after the last of "songs/a.ogg".
 */
using Beatstair.Engine.Input;
using Beatstair.Engine.Maths;
using Beatstair.Engine.UI;

namespace Beatstair.Engine.Tests.UI;

/// <summary>A text field edited as on a desktop: the whole old text selected when the field is taken up again,
/// the caret moved by keys and by the pointer, selection with Shift and by dragging, the clipboard keys, and a
/// read-only field that copies but takes no typing.</summary>
public sealed class TextEditingTests
{
    // The field's text starts 24 units inside a box from x 140; with no renderer a character is half the font (20).
    private const float TextLeft = 164f, CharWidth = 20f;

    /// <summary>
    /// Canvas x of a caret position: At(3) is 164 + 3 * 20 = 224 and At(6) is 284. This holds for
    /// the 800 wide box and font size 40 of the theory below, so the constants must change with
    /// them.
    /// </summary>
    private static float At(int index) => TextLeft + index * CharWidth;

    /// <summary>
    /// A row is the reason, the steps, then the value, caret, selection start and selection end;
    /// equal start and end mean that nothing is selected. In the insert row End puts the caret at
    /// 11, two Lefts at 9, and the x goes in after "songs/a.o", leaving it at 10. In the drag row
    /// the caret is at the moving end, 6.
    /// </summary>
    public static TheoryData<string, Action<UiWorld>[], string, int, int, int> Edits => new()
    {
        { "typing replaces the old path, selected when the field is focused", [w => w.Type("b.mp3")], "b.mp3", 5, 5, 5 },
        { "End then Backspace removes the last character", [w => w.Type("", Key.End), w => w.Type("", Key.Backspace)], "songs/a.og", 10, 10, 10 },
        { "Left twice and typing inserts before the extension's last two letters",
            [w => w.Type("", Key.End), w => w.Type("", Key.Left), w => w.Type("", Key.Left), w => w.Type("x")], "songs/a.oxgg", 10, 10, 10 },
        { "Home, then Shift+Right twice selects the first two", [w => w.Type("", Key.Home), w => w.Type("", Key.LeftShift, Key.Right), w => w.Type("", Key.LeftShift, Key.Right)],
            "songs/a.ogg", 2, 0, 2 },
        { "Left on a selection goes to its start", [w => w.Type("", Key.Left)], "songs/a.ogg", 0, 0, 0 },
        { "Ctrl+A and Delete empty the field", [w => w.Type("", Key.End), w => w.Type("", Key.LeftControl, Key.A), w => w.Type("", Key.Delete)], "", 0, 0, 0 },
        { "Ctrl+X cuts and Ctrl+V pastes it back at the end",
            [w => w.Type("", Key.LeftControl, Key.X), w => w.Type("ab"), w => w.Type("", Key.LeftControl, Key.V)], "absongs/a.ogg", 13, 13, 13 },
        { "Enter submits, keeps the focus and selects all, so the next typing replaces it",
            [w => w.Type("", Key.End), w => w.Type("", Key.Enter), w => w.Type("c.wav")], "c.wav", 5, 5, 5 },
        { "a press on the focused field puts the caret there, a drag selects",
            [w => w.Press(At(3), 960f, hold: true), w => w.HoldAt(At(6), 960f), w => w.Release()], "songs/a.ogg", 6, 3, 6 },
        { "Shift+Home from the end selects all, typing with control characters keeps only the printable ones",
            [w => w.Type("", Key.End), w => w.Type("", Key.LeftShift, Key.Home), w => w.Type("a\tb")], "ab", 2, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_field_taken_up_again_is_edited_as_on_a_desktop(string because, Action<UiWorld>[] steps, string value, int caret, int start, int end)
    {
        using var w = new UiWorld();
        var field = Ui.InputField(w.Root, "Path", Layout.Center(800, 100), "", 40, Color4.Black, Color4.White);
        // The value is set before the press, so there is an old text for the focus to select.
        field.Value = "songs/a.ogg";
        w.Press(540, 960);
        Assert.True(field.IsFocused, because);

        foreach (var step in steps) step(w);

        Assert.True((value, caret, start, end) == (field.Value, field.CaretIndex, field.SelectionStart, field.SelectionEnd),
            $"{because}: got '{field.Value}' caret {field.CaretIndex} selection {field.SelectionStart}-{field.SelectionEnd}");
        // The text component has a caret index of its own, which must agree with the field's after
        // the last step.
        Assert.Equal(field.CaretIndex, field.TextComponent!.CaretIndex);
    }

    [Fact]
    public void Ctrl_C_copies_the_selection_and_a_read_only_field_copies_but_takes_no_typing()
    {
        using var w = new UiWorld();
        var field = Ui.InputField(w.Root, "Address", Layout.Center(800, 100), "", 40, Color4.Black, Color4.White);
        field.Value = "https://beatstair.example/download";
        field.ReadOnly = true;
        w.Press(540, 960);

        // The press has selected the whole address, so a field that took input would lose it to
        // the letters or the Backspace.
        w.Type("typed", Key.Backspace);
        // The copy needs no selecting keys, as the selection from the press is still there.
        w.Type("", Key.LeftControl, Key.C);

        Assert.Equal("https://beatstair.example/download", field.Value);
        Assert.Equal("https://beatstair.example/download", w.World.Application.Clipboard);
    }
}
