using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using S = Beatstair.Game.UI.Menu.MenuStyle;

namespace Beatstair.Game.Scenes;

// The menu's quit button quits at once: a deliberate press needs no question (the back key still asks one).
public static partial class MenuSetup
{
    private static void BuildQuitButton(Transform songsLabel)
    {
        // Left of the import button that the import panel puts at the label's right end.
        var button = Ui.Button(songsLabel, "QuitButton", Layout.At(1f, 0.5f, 180f, 64f, -260f, 0f), "Quit", S.Background, S.TextMuted, 34f, 32f);
        var image = button.GetComponent<Image>()!;
        image.OutlineColor = S.TextMuted;
        image.OutlineWidth = 3f;
        Pop(button);
        button.OnClick.AddListener(static () =>
        {
            Log.Info("Quit from the menu's quit button");
            World.Require().Application.Quit();
        });
    }
}
