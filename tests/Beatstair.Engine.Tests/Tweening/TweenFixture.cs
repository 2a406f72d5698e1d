using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

/// <summary>An object with one property of every tweened kind.</summary>
public sealed class Probe
{
    public float Value;
    public Vector2 Point;
    public Vector3 Position;
    public Color4 Colour;
    public string Text = "";
    public Quaternion Rotation = Quaternion.Identity;
}

/// <summary>Gives each test its own manager (seeded), the log lines it writes and a fixed-step clock.</summary>
public abstract class TweenFixture : IDisposable
{
    protected readonly TweenManager Manager;
    protected readonly Probe Probe = new();
    private readonly LogCapture _log = Log.Capture();

    protected TweenFixture()
    {
        Manager = new TweenManager(new Random(1234));
        TweenManager.Current = Manager;
    }

    /// <summary>Log lines written so far by this test.</summary>
    protected IReadOnlyList<string> Warnings => _log.Lines;

    public void Dispose()
    {
        TweenManager.Current = null;
        _log.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Advances scaled and unscaled time alike.</summary>
    protected void Step(float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Manager.Update(dt, dt);
    }

    protected Tween ValueTo(float end, float duration) =>
        Tween.To(Probe, static p => p.Value, static (p, v) => p.Value = v, end, duration);

    protected static float OutQuad(float x) => 1f - (1f - x) * (1f - x);
}
