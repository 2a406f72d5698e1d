using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.UI;

namespace Beatstair.WindowBench;

/// <summary>One cube, sphere or cylinder of the game's frame: where it stands, how big, what colour.</summary>
public readonly record struct DrawnShape(PrimitiveShape Shape, Vector3 Position, Vector3 Size, Color4 Color);

/// <summary>One string of the game's frame with its size in canvas units.</summary>
public readonly record struct DrawnString(string Value, float FontSize);

/// <summary>One plain or pictured rectangle of the game's canvas, in canvas units.</summary>
public readonly record struct DrawnPanel(UiRect Rect, Color4 Color, float CornerRadius);

/// <summary>What the game drew in one frame, as a bare loop can draw it again: the camera, every active mesh
/// (placed by its position and scale), every visible canvas rectangle and every active non-empty text.</summary>
public sealed class DrawnFrame
{
    public List<DrawnShape> Shapes { get; } = new();

    public List<DrawnString> Strings { get; } = new();

    public List<DrawnPanel> Panels { get; } = new();

    public Vector3 CameraPosition { get; private set; }
    public Vector3 CameraForward { get; private set; } = Vector3.UnitZ;
    public Vector3 CameraUp { get; private set; } = Vector3.UnitY;
    public float OrthographicSize { get; private set; } = 5f;
    public Color4 Background { get; private set; } = Color4.Black;

    public int Count(PrimitiveShape shape) => Shapes.Count(s => s.Shape == shape);

    public int Characters => Strings.Sum(s => s.Value.Length);

    public static DrawnFrame Take(World world)
    {
        var frame = new DrawnFrame();
        if (Camera.Main is { } camera)
        {
            frame.CameraPosition = camera.Transform.Position;
            frame.CameraForward = camera.Transform.Forward;
            frame.CameraUp = camera.Transform.Up;
            frame.OrthographicSize = camera.OrthographicSize;
            frame.Background = camera.BackgroundColor;
        }
        foreach (var mesh in world.Rendering.Meshes)
        {
            if (!mesh.IsActiveAndEnabled) continue;
            var color = mesh.SharedMaterial?.Color ?? Color4.White;
            frame.Shapes.Add(new DrawnShape(mesh.Shape, mesh.Transform.Position, mesh.Transform.LossyScale, color));
        }
        var images = new List<Image>();
        world.FindObjectsOfType(images);
        foreach (var image in images)
        {
            if (!image.IsActiveAndEnabled || image.Color.A <= 0f || image.Transform is not RectTransform rect) continue;
            frame.Panels.Add(new DrawnPanel(rect.CanvasRect, image.Color, image.CornerRadius));
        }
        var texts = new List<Text>();
        world.FindObjectsOfType(texts);
        foreach (var text in texts)
            if (text.IsActiveAndEnabled && text.Value.Length > 0) frame.Strings.Add(new DrawnString(text.Value, text.FontSize));
        return frame;
    }
}
