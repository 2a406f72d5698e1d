using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Rendering;

namespace Beatstair.Game.Cameras;

/// <summary>Scales a background picture uniformly so that it covers the whole view of an orthographic
/// camera, whatever the screen's shape: as wide as the view or as high, whichever is larger, cropping the
/// other way. It refits when the screen or the camera's size changes.</summary>
public sealed class BackgroundScaler : OnScreenResize
{
    /// <summary>The sprite whose picture is fitted; its size is the picture's size in world units.</summary>
    public SpriteRenderer? m_sprite;
    public float m_fCameraOrthographicSize = -1f;
    public Camera? _camera;

    protected override void OnCreate()
    {
        m_sprite = GetComponent<SpriteRenderer>();
        if (_camera == null) _camera = Camera.Main;
        Reset();
    }

    protected override void OnGUI()
    {
        base.OnGUI();
        if (_camera is not null && m_fCameraOrthographicSize != _camera.OrthographicSize) OnResize();
    }

    public override void OnResize()
    {
        base.OnResize();
        if (_camera is null || m_sprite is null) return;
        float s = _camera.OrthographicSize;
        m_fCameraOrthographicSize = s;
        var screen = World.Require().Screen;
        var picture = m_sprite.Size;
        float scale = MathF.Max(2f * s * screen.Width / screen.Height / picture.X, 2f * s / picture.Y);
        Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>Takes the sprite again after its picture was changed.</summary>
    public void UpdateSprite() => m_sprite = GetComponent<SpriteRenderer>();
}
