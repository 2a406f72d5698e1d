using Beatstair.Engine.Input;
using Beatstair.Engine.UI;
using Beatstair.Game.UI;
using Beatstair.Game.UI.Framework;
using static Beatstair.Game.Tests.Menu.MenuWorld;

namespace Beatstair.Game.Tests.Menu;

/// <summary>The answers of the menu's questions are laid out for the labels they are given, not for the empty
/// label the template was made with: both read at one full size, icon and label side by side in the button.</summary>
public sealed class DialogAnswerTests : IDisposable
{
    private readonly MenuWorld _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>The bold face's mixed-case answers run under half the font size a letter ("Continue" about 0.42):
    /// half is a measure with room to spare.</summary>
    private sealed class BoldWords : IGlyphMeasure
    {
        public float Advance(bool bold, int codepoint) => 0.5f;
    }

    private static float DrawnSize(Text text)
    {
        var lines = new TextLines();
        lines.Build(text, ((RectTransform)text.Transform).CanvasRect.Width, new BoldWords());
        return lines.FontSize;
    }

    public static TheoryData<string, string, string> Questions => new()
    {
        { "unlock", "Cancel", "Continue" },
        { "quit", "Cancel", "Exit" },
    };

    [Theory]
    [MemberData(nameof(Questions))]
    public void Both_answers_read_at_the_full_button_size_beside_their_icons(string question, string cancel, string proceed)
    {
        _menu.Song("open");
        _menu.Song("locked", unlocked: false, price: 5);
        _menu.Start();
        if (question == "unlock") _menu.Press(RowPath("locked", "UnlockButton"));
        else _menu.Game.Frame(input => input.PressKey(Key.Escape));
        _menu.Frames(3);

        var dialog = Assert.Single(Dialogs);
        foreach (var (button, label) in new[] { (dialog.m_cancelButton!, cancel), (dialog.m_continueButton!, proceed) })
        {
            var text = button.Transform.Find("Text")!.Owner.GetComponent<Text>()!;
            var icon = (RectTransform)button.Transform.Find("Icon")!;
            var area = ((RectTransform)button.Transform).CanvasRect;
            var textRect = ((RectTransform)text.Transform).CanvasRect;
            Assert.Equal(label, text.Value);
            Assert.True(DrawnSize(text) == Style.ButtonSize, $"'{label}' is drawn at {DrawnSize(text)}, not {Style.ButtonSize}");
            Assert.True(icon.CanvasRect.Right <= textRect.X, $"'{label}': the icon overlaps the label");
            Assert.True(icon.CanvasRect.X >= area.X && textRect.Right <= area.Right, $"'{label}' leaves its button");
        }
    }
}
