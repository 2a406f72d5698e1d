using System.Numerics;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.UI.Widgets;

/// <summary>Spins its own object about its own axes by a fixed turn per frame, scaled by <see cref="Speed"/>
/// (the song rows set 1 to spin a disc and 0 to stop it). The turn is per frame, so it follows the frame rate.</summary>
public sealed class ObjectRotation : Component
{
    public float _speed = 1f;

    /// <summary>Degrees per frame about x, y and z.</summary>
    public Vector3 _rotation;

    public Transform? _transform;

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    protected override void OnStart() => _transform = Transform;

    protected override void OnUpdate()
    {
        if (_speed == 0f || _rotation == Vector3.Zero) return;
        (_transform ?? Transform).Rotate(_rotation * _speed);
    }
}
