/*
 * Sets up the start scene in two steps: Build places the world objects, a camera and a backdrop
 * sprite, and BuildWaiting then lays the user interface over them on its own canvas. The Waiting
 * component receives the content, the smile and the dots through its fields.
 */
using System.Numerics;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Cameras;
using Beatstair.Game.UI;
using Beatstair.Game.UI.Art;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Scenes;

/// <summary>The start scene: a camera looking at a night-sky backdrop fitted to the screen, and the start
/// screen, which opens the game scene.</summary>
public static class StartSceneSetup
{
    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.AddComponent(new Camera { OrthographicSize = 5f, BackgroundColor = Style.Night });

        var backdrop = new SceneObject("Backdrop");
        // Moved 20 units along z from the camera, which keeps its default position; the projection
        // is orthographic, so the distance does not change the backdrop's size.
        backdrop.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        backdrop.AddComponent(new SpriteRenderer { Picture = Icons.Backdrop, Size = new Vector2(1f, 2f) });
        backdrop.AddComponent<BackgroundScaler>();

        BuildWaiting();
    }

    private static void BuildWaiting()
    {
        var canvas = Ui.Canvas("WaitingCanvas");
        var screen = Ui.Element(canvas.Transform, "Waiting", Layout.Fill);
        // Left switched on, unlike the popups' content, so the screen needs no opening step here.
        var content = Ui.Element(screen, "Content", Layout.Fill);
        var waiting = screen.Owner.AddComponent(new Waiting());
        waiting.m_content = content.Owner;

        // Created before the smile at the same centre, so it glows behind it.
        Ui.Picture(content, "Glow", Layout.Center(1000f, 1000f, 0f, 220f), Icons.Glow, Style.Pink.WithAlpha(0.25f)).RaycastTarget = false;
        var smile = Ui.Picture(content, "Smile", Layout.Center(260f, 260f, 0f, 220f), Icons.Smile, Style.Gold);
        smile.RaycastTarget = false;
        waiting.m_smileIcon = smile.SceneObject;
        Style.Label(content, "Title", Layout.Center(1000f, 170f, 0f, -40f), "BEATSTAIR", 150f, Style.Pink, bold: true);
        Style.Label(content, "Line", Layout.Center(1000f, 70f, 0f, -150f), "tap the beat, climb the stairs", Style.BodySize, Style.Mist);
        for (int i = 0; i < 3; i++)
        {
            // Centres at x -56, 0 and 56 with a width of 28 leave gaps of 28; the list runs from
            // left to right.
            var dot = Ui.Picture(content, "Dot" + i, Layout.Center(28f, 28f, (i - 1) * 56f, -330f), Icons.Dot, Style.Cyan);
            dot.RaycastTarget = false;
            waiting.dots.Add(dot.SceneObject);
        }
    }
}
