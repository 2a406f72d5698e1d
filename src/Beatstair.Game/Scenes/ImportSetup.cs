using Beatstair.Engine.Maths;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Menu;
using Beatstair.Game.UI.Menu.Import;

namespace Beatstair.Game.Scenes;

/// <summary>The import's part of the "Game" scene: the imported songs join the song list, the import queue
/// and the handler of dropped files get an object of their own, and the import panel, its notice and the
/// menu's "Import" button go on the screens' canvas. Built after the screens, whose canvas and main menu it
/// finds by name and type.</summary>
public static class ImportSetup
{
    public const string CanvasName = "MainCanvas";

    private static readonly Color4 Card = Color4.FromHex("#2D1D66");
    private static readonly Color4 Field = Color4.FromHex("#120A2A");
    private static readonly Color4 Accent = Color4.FromHex("#FF4F8B");
    private static readonly Color4 Calm = Color4.FromHex("#4A3D78");
    private static readonly Color4 Cyan = Color4.FromHex("#4FD1FF");
    private static readonly Color4 Muted = Color4.FromHex("#B9AAE8");
    private static readonly Color4 Scrim = new(0.02f, 0.01f, 0.06f, 0.78f);

    public static void Build(Scene scene, SongDataStorage songData)
    {
        ImportedSongs.AddTo(songData);

        var importer = new SceneObject("SongImport");
        var queue = importer.AddComponent<SongImportQueue>();
        queue.m_songData = songData;
        importer.AddComponent<DroppedFileImport>().m_queue = queue;

        var canvas = scene.Find(CanvasName);
        if (canvas is null)
        {
            Log.Warning($"The import panel is left out: the scene has no '{CanvasName}'");
            return;
        }
        var panel = BuildPanel(canvas.Transform, queue);
        BuildNotice(canvas.Transform, queue, panel);
        BuildMenuButton(canvas, panel);
    }

    private static ImportPanel BuildPanel(Transform canvas, SongImportQueue queue)
    {
        var root = Ui.Element(canvas, "ImportPanel", Layout.Fill);
        var panel = root.Owner.AddComponent<ImportPanel>();
        panel.m_queue = queue;
        var content = Ui.Element(root, "Content", Layout.Fill);
        panel.m_content = content.Owner;

        Ui.Panel(content, "Scrim", Layout.Fill, Scrim);
        var card = Ui.Panel(content, "Card", Layout.Center(920f, 1480f), Card, 56f);
        card.OutlineColor = Cyan.WithAlpha(0.5f);
        card.OutlineWidth = 4f;
        var t = card.Transform;
        Ui.Text(t, "Title", Layout.Top(100f, 50f), "Import a song", 64f, Color4.White, bold: true);
        Ui.Text(t, "Hint", Layout.Top(110f, 160f, 70f), ImportPanel.NoPathText, 34f, Muted).Wrap = true;

        var field = Ui.InputField(t, "PathField", Layout.Top(110f, 300f, 60f), "/path/to/song.mp3", 36f, Field, Color4.White);
        field.CharacterLimit = 4096;
        field.TextComponent!.ShrinkToFit = true;
        panel.m_pathField = field;

        var message = Ui.Text(t, "Message", Layout.Top(170f, 440f, 70f), "", 36f, Cyan, bold: true);
        message.Wrap = true;
        panel.m_messageText = message;

        BuildMusicList(t, panel);

        panel.m_closeButton = Ui.Button(t, "CloseButton", Layout.At(0.5f, 0f, 370f, 120f, -205f, 70f), "Close", Calm, Color4.White, 46f, 60f);
        panel.m_importButton = Ui.Button(t, "ImportButton", Layout.At(0.5f, 0f, 370f, 120f, 205f, 70f), "Import", Accent, Color4.White, 46f, 60f);
        MenuSetup.Pop(panel.m_closeButton);
        MenuSetup.Pop(panel.m_importButton);
        content.Owner.SetActive(false);
        return panel;
    }

    /// <summary>The music folder's files under the message: a heading and a list of rows, one button each.</summary>
    private static void BuildMusicList(Transform card, ImportPanel panel)
    {
        var heading = Ui.Text(card, "MusicHeading", Layout.Top(56f, 620f, 60f), "", 32f, Muted, HorizontalAlign.Left, bold: true);
        heading.ShrinkToFit = true;
        panel.m_musicHeading = heading;
        var list = Ui.ScrollView(card, "MusicList", Layout.Top(560f, 690f, 60f), spacing: 12f);
        panel.m_musicList = list;
        panel.m_makeMusicRow = static (content, name, index) =>
        {
            var row = Ui.Button(content, "MusicFile" + index, Layout.Top(84f), name, Field, Color4.White, 34f, 24f);
            MenuSetup.Pop(row);
            if (row.SceneObject.GetComponentInChildren<Text>() is { } label)
            {
                label.ShrinkToFit = true;
                label.HorizontalAlign = HorizontalAlign.Left;
                label.RectTransform.Stretch(24f, 0f, 24f, 0f);
            }
            return row;
        };
    }

    private static void BuildNotice(Transform canvas, SongImportQueue queue, ImportPanel panel)
    {
        var root = Ui.Element(canvas, "ImportNotice", Layout.Fill);
        var notice = root.Owner.AddComponent<ImportNotice>();
        notice.m_queue = queue;
        notice.m_panel = panel;
        var plate = Ui.Panel(root, "Plate", Layout.At(0.5f, 0f, 940f, 150f, 0f, 200f), Card, 40f);
        plate.OutlineColor = Accent;
        plate.OutlineWidth = 4f;
        plate.RaycastTarget = false;
        var text = Ui.Text(plate.Transform, "Text", Layout.Inset(30f, 10f, 30f, 10f), "", 36f, Color4.White, bold: true);
        text.Wrap = true;
        notice.m_plate = plate.SceneObject;
        notice.m_text = text;
        plate.SceneObject.SetActive(false);
    }

    /// <summary>The "Import" button sits at the right end of the song list's heading, so it shows and hides
    /// with the main menu; on a menu without that heading, at the same place on the menu's content.</summary>
    private static void BuildMenuButton(SceneObject canvas, ImportPanel panel)
    {
        var menu = canvas.GetComponentInChildren<UIMainMenu>(includeInactive: true);
        var content = menu?.m_content;
        if (content is null)
        {
            Log.Warning("The import button is left out: the main menu has no content to put it on");
            return;
        }
        var heading = content.Transform.Find("SongsLabel");
        var layout = heading is null
            ? Layout.At(1f, 1f, 230f, 64f, -48f, -549f)
            : Layout.At(1f, 0.5f, 230f, 64f);
        // Styled like the rows' unlock buttons: a secondary action beside the list.
        var button = Ui.Button(heading ?? content.Transform, "ImportButton", layout, "Import", MenuStyle.Background, MenuStyle.Cyan, 34f, 32f);
        var image = button.GetComponent<Image>()!;
        image.OutlineColor = MenuStyle.Cyan;
        image.OutlineWidth = 3f;
        MenuSetup.Pop(button);
        button.OnClick.AddListener(panel.Show);
    }
}
