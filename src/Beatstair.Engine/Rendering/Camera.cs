using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Rendering;

/// <summary>An orthographic (or perspective) camera looking along its object's forward axis.</summary>
public sealed class Camera : Component
{

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;
    public Color4 BackgroundColor { get; set; } = new(0.05f, 0.05f, 0.1f);
    public bool IsMain { get; set; } = true;

    /// <summary>Width over height of the view: the window's unless set.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is { } a) return a;
            var s = World.Current?.Screen;
            return s is null ? 9f / 16f : (float)s.Width / s.Height;
        }
        set => _aspect = value;
    }

    private float? _aspect;

    public void ResetAspect() => _aspect = null;

    /// <summary>The first enabled main camera of the world that runs on this frame thread.</summary>
    public static Camera? Main
    {
        get
        {
            if (World.Current is not { } world) return null;
            foreach (var c in world.Rendering.Cameras)
                if (c.IsMain && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    protected override void OnEnable() => World.Require().Rendering.Cameras.Add(this);

    protected override void OnDisable() => World.Current?.Rendering.Cameras.Remove(this);

    /// <summary>World-to-view matrix (looking along +Z of the object, +Y up).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return Matrix4x4.CreateLookAt(pos, pos + t.Forward, t.Up);
        }
    }

    /// <summary>Pixels from the bottom-left corner, z = depth along the camera's forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = World.Require().Screen;
        var t = Transform;
        var rel = world - t.Position;
        float x = Vector3.Dot(rel, t.Right), y = Vector3.Dot(rel, t.Up), z = Vector3.Dot(rel, t.Forward);
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = OrthographicSize;
        }
        else
        {
            halfH = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad) * MathF.Max(z, 1e-4f);
        }
        halfW = halfH * Aspect;
        float nx = x / halfW, ny = y / halfH;
        return new Vector3((nx + 1f) * 0.5f * screen.Width, (ny + 1f) * 0.5f * screen.Height, z);
    }

    /// <summary>World point on the plane y = <paramref name="planeY"/> under a viewport point (0..1 from the
    /// bottom-left); used to find the ground rectangle the camera sees.</summary>
    public Vector3? ViewportToGround(Vector2 viewport, float planeY = 0f)
    {
        var t = Transform;
        float halfH = OrthographicSize, halfW = halfH * Aspect;
        var origin = t.Position + t.Right * ((viewport.X * 2f - 1f) * halfW) + t.Up * ((viewport.Y * 2f - 1f) * halfH);
        var dir = t.Forward;
        if (!Orthographic)
        {
            float tanH = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            origin = t.Position;
            dir = Vector3.Normalize(t.Forward + t.Right * ((viewport.X * 2f - 1f) * tanH * Aspect) + t.Up * ((viewport.Y * 2f - 1f) * tanH));
        }
        if (MathF.Abs(dir.Y) < 1e-6f) return null;
        float s = (planeY - origin.Y) / dir.Y;
        return origin + dir * s;
    }
}
