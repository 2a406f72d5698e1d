using System.Numerics;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Rendering;

/// <summary>Shapes the renderer draws from one shared mesh each.</summary>
public enum PrimitiveShape { Cube, Sphere, Cylinder, Plane }

/// <summary>A surface shared by many renderers; changing its colour changes all of them.</summary>
public sealed class Material
{
    public Material(string name, Color4 color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color4 Color { get; set; }

    /// <summary>Light the surface gives off by itself (glow), added to the lit colour.</summary>
    public float Emission { get; set; }

    /// <summary>Shininess of highlights, 0 (matte) to 1 (glossy).</summary>
    public float Gloss { get; set; }

    /// <summary>Unlit surfaces ignore the light (trail lines, glow pieces).</summary>
    public bool Unlit { get; set; }

    public override string ToString() => Name;
}

/// <summary>Draws a primitive shape with a shared material through the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;
    public Material? SharedMaterial { get; set; }

    /// <summary>Colour multiplied onto the shared material for this renderer only (white: none).</summary>
    public Color4 Tint { get; set; } = Color4.White;

    protected override void OnEnable() => World.Require().Rendering.Meshes.Add(this);

    protected override void OnDisable() => World.Current?.Rendering.Meshes.Remove(this);
}

/// <summary>Draws a picture on a quad facing the camera, in world space.</summary>
public sealed class SpriteRenderer : Component
{
    public Picture? Picture { get; set; }
    public Color4 Color { get; set; } = Color4.White;
    public Vector2 Size { get; set; } = Vector2.One;

    protected override void OnEnable() => World.Require().Rendering.Sprites.Add(this);

    protected override void OnDisable() => World.Current?.Rendering.Sprites.Remove(this);
}

/// <summary>The lighting of a world's 3D scene: one directional light and ambient.</summary>
public sealed class RenderSettings
{
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color4 LightColor { get; set; } = new(1f, 0.97f, 0.92f);
    public Color4 AmbientColor { get; set; } = new(0.35f, 0.36f, 0.45f);
    public Color4 FogColor { get; set; } = new(0.05f, 0.05f, 0.1f);
}
