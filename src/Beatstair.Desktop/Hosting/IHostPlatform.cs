using Beatstair.Desktop.Rendering;
using Beatstair.Engine;

namespace Beatstair.Desktop.Hosting;

/// <summary>What the frame loop needs from where it runs: a window with real time, input and drawing, or
/// nothing but a fixed clock.</summary>
public interface IHostPlatform : IDisposable
{
    /// <summary>Seconds the next frame simulates.</summary>
    float NextDelta();

    /// <summary>The game's 9:16 area in the window.</summary>
    Viewport Viewport { get; }

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Reads this frame's input and window events into the world (its input is already cleared).</summary>
    void PollInput(World world);

    /// <summary>Draws the frame; on the last one, also keeps what the run asked to keep of it.</summary>
    void Draw(World world, bool lastFrame);
}
