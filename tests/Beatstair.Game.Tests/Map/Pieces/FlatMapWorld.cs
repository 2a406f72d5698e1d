using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Input;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Map.Pieces;

/// <summary>A bare headless world at 1/60 s for the flat map pieces: no game scene, a silent audio clock.</summary>
internal sealed class FlatMapWorld : IDisposable
{
    public const float Step = 1f / 60f;

    public FlatMapWorld()
    {
        World = new World(new WorldOptions { AssetsRoot = Path.Combine(Path.GetTempPath(), "beatstair-no-assets") });
    }

    public World World { get; }

    /// <summary>A silent song of that many seconds.</summary>
    public AudioClip Song(float seconds = 10f) => World.Audio.CreateClip("song", TestSongs.Wav(seconds));

    public void Frames(int n = 1)
    {
        FrameStepper.Frames(World, n, Step);
    }

    /// <summary>One frame in which these keys go down (and come up again after it).</summary>
    public void Press(params Key[] keys)
    {
        FrameStepper.Frame(World, input =>
        {
            foreach (var key in keys) input.PressKey(key);
        }, Step);
        foreach (var key in keys) World.Input.ReleaseKey(key);
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
    }
}
