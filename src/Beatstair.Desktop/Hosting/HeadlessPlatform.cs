using Beatstair.Desktop.Rendering;
using Beatstair.Engine;

namespace Beatstair.Desktop.Hosting;

/// <summary>No window and no drawing: fixed 1/60 s steps as fast as the machine goes. Never touches raylib.</summary>
public sealed class HeadlessPlatform : IHostPlatform
{
    public const float Step = 1f / 60f;
    public const int Width = 540;
    public const int Height = 960;

    public Viewport Viewport { get; } = Viewport.Fit(Width, Height);

    public bool CloseRequested => false;

    public float NextDelta() => Step;

    /// <summary>The input clock is the simulated one: a frame's input stands for the end of the step it runs.</summary>
    public void PollInput(World world) => world.Input.PollTime = world.Time.UnscaledTime + Step;

    public void Draw(World world, bool lastFrame) { }

    public void Dispose() { }
}
