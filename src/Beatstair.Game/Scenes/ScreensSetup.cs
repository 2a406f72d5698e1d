using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Players;
using Beatstair.Game.UI;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Scenes;

/// <summary>The screens of the "Game" scene: the main canvas with every registered screen in drawing order
/// (later ones above), the templates the HUD copies at run time, the music visualiser under the canvas and the
/// advert canvas above it.</summary>
public static partial class ScreensSetup
{
    /// <summary>What the rest of the scene set-up wires to: the touch-to-start screen and the visualiser
    /// object the level controller turns on and off.</summary>
    public readonly record struct Built(TouchToStart TouchToStart, SceneObject Visualizer, Transform MainCanvas);

    public static Built Build()
    {
        var visualizer = BuildVisualizer();
        var canvas = Ui.Canvas("MainCanvas");
        var covered = canvas.SceneObject.AddComponent(new CanvasGroup());
        canvas.SceneObject.AddComponent<UIHandler>();
        var root = canvas.Transform;

        MenuSetup.Build(root);
        var hud = BuildHud(root);
        var touchToStart = BuildTouchToStart(root, hud);
        BuildPause(root);
        BuildGameOver(root);
        BuildFinished(root);
        BuildTimingChart(root);
        BuildLinkNotice(root);

        BuildAdverts(covered);
        return new Built(touchToStart, visualizer.SceneObject, root);
    }

    /// <summary>A screen object filling the canvas, with its content below it.</summary>
    private static T Screen<T>(Transform canvas, string name, out RectTransform content, bool contentActive = false)
        where T : UIBase, new()
    {
        var screen = Ui.Element(canvas, name, Layout.Fill);
        content = Ui.Element(screen, "Content", Layout.Fill);
        content.Owner.SetActive(contentActive);
        return screen.Owner.AddComponent(new T());
    }

    /// <summary>A bar that only shows a value: it takes no presses and keeps its full colours, which a disabled
    /// control's tint would halve.</summary>
    private static void ShowOnly(Slider slider)
    {
        slider.Interactable = false;
        slider.DisabledTint = Color4.White;
    }

    /// <summary>Bars along the bottom, drawn under every screen, moving with the song of a level.</summary>
    private static Canvas BuildVisualizer()
    {
        const int count = 28;
        const float width = 22f;
        var canvas = Ui.Canvas("RhythmVisualizer", sortOrder: -10);
        var visualizer = canvas.SceneObject.AddComponent(new RhythmVisualizer());
        var row = Ui.Element(canvas.Transform, "Bars", Layout.Bottom(240f, 176f, 60f));
        for (int i = 0; i < count; i++)
        {
            float across = i / (float)(count - 1);
            var color = Color4.Lerp(Style.Cyan, Style.Pink, across).WithAlpha(0.5f);
            var bar = Ui.Panel(row, "Bar" + i, new Layout(new Vector2(across, 0f), new Vector2(across, 0f),
                new Vector2(0.5f, 0f), new Vector2(width, visualizer.m_minHeight), Vector2.Zero), color, width * 0.5f);
            bar.RaycastTarget = false;
            visualizer.m_bars.Add(bar.RectTransform);
        }
        return canvas;
    }
}
