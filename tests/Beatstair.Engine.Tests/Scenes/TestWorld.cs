/*
 * Makes a World with an asset folder that is not expected to exist, steps it through FrameStepper
 * at 1/60 second a frame, and shuts it down before disposing it.
 */
using Beatstair.Engine;

namespace Beatstair.Engine.Tests.Scenes;

/// <summary>A headless world stepped with a fixed clock.</summary>
internal sealed class TestWorld : IDisposable
{
    public const float Step = 1f / 60f;

    public TestWorld()
    {
        World = new World(new WorldOptions { AssetsRoot = Path.Combine(Path.GetTempPath(), "beatstair-no-assets") });
    }

    public World World { get; }

    public void Frames(int n = 1)
    {
        FrameStepper.Frames(World, n, Step);
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
    }
}
