/*
 * Plays parsed scripts into a World and checks in which frame, and at which position, the game
 * sees each event. The loaded scene holds an InputWatcher that adds one string per frame to _seen,
 * and Play steps the world, applies the script and returns that same list. The tests compare these
 * strings, or look at the input or a press target directly.
 */
using System.Numerics;
using Beatstair.Desktop.Rendering;
using Beatstair.Desktop.Scripting;
using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Scenes;

namespace Beatstair.EndToEnd.Tests.Units;

public sealed class ScriptPlayerTests : IDisposable
{
    private const float Step = FrameStepper.Step;
    private static readonly Viewport Window = Viewport.Fit(540, 960);
    private readonly World _world = new(new WorldOptions { AssetsRoot = Path.Combine(Path.GetTempPath(), "beatstair-no-assets") });
    private readonly List<string> _seen = new();

    public ScriptPlayerTests()
    {
        _world.Scenes.Register("Test", _ => new SceneObject("Watcher").AddComponent(new InputWatcher(_seen)));
        _world.Scenes.LoadScene("Test");
    }

    public void Dispose()
    {
        _world.Shutdown();
        _world.Dispose();
    }

    /// <summary>Runs frames as the host does; returns what the game saw, one entry per frame.</summary>
    private List<string> Play(ScriptPlayer player, int frames)
    {
        // The player is given the time at which the coming frame ends, one step past the world's
        // clock, so an event due within a frame arrives in that frame and not in the next.
        for (int i = 0; i < frames; i++)
            FrameStepper.Frame(_world, _ => player.Apply(_world, _world.Time.UnscaledTime + Step, Window), Step);
        return _seen;
    }

    [Fact]
    public void Each_event_arrives_in_the_frame_that_reaches_its_time()
    {
        // Frame n (from 1) ends at n/60 s: 0.05 s is frame 3, 0.1 s frame 6, 0.101 s frame 7.
        var player = new ScriptPlayer(RunScript.Parse(["0.05 tap", "0.1 click 10 20", "0.101 key Space"]));

        var seen = Play(player, 8);

        // A scripted key also counts as a key tap, while a pointer press does not. The key comes
        // up by itself one frame later, which is why eight frames are played for an event in the
        // seventh.
        Assert.Equal(["", "", "press 540,1500", "", "", "press 10,20", "key Space tap 1", "up Space"], seen);
        Assert.True(player.Finished);
    }

    [Fact]
    public void A_click_carries_its_window_position_too()
    {
        var big = Viewport.Fit(1280, 1024);
        var player = new ScriptPlayer(RunScript.Parse(["0 click 1080 1920"]));
        // Apply is called here without the frame stepper, so the input frame has to be opened by
        // hand first.
        _world.Input.BeginFrame();

        player.Apply(_world, Step, big);

        var press = Assert.Single(_world.Input.Presses);
        Assert.Equal(new Vector2(1080f, 1920f), press.CanvasPosition);
        // The 1080 by 1920 canvas is scaled by 1024 / 1920 to fit the height, which makes it 576
        // wide with a margin of (1280 - 576) / 2 = 352. Its right edge is then at 352 + 576 = 928.
        Assert.Equal(new Vector2(928f, 1024f), press.ScreenPosition);
    }

    [Fact]
    public void Events_at_one_time_all_arrive_in_the_same_frame()
    {
        var player = new ScriptPlayer(RunScript.Parse(["0 tap", "0 tap", "0 key Enter"]));

        var seen = Play(player, 1);

        Assert.Equal(["press 540,1500 press 540,1500 key Enter tap 1"], seen);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_press_line_presses_the_target_at_the_path_only_when_it_can_be_pressed(bool canPress, int presses)
    {
        var button = new SceneObject("Canvas");
        var child = new SceneObject("Retry Button");
        child.Transform.SetParent(button.Transform);
        var target = child.AddComponent(new CountingButton { CanPress = canPress });
        // The second path leads nowhere and the third to an object with no press target. Both must
        // pass without an exception or a press, so only the first line can raise the count.
        var player = new ScriptPlayer(RunScript.Parse(["0 press Canvas/Retry Button", "0 press Canvas/Missing", "0 press Canvas"]));

        Play(player, 1);

        Assert.Equal(presses, target.Presses);
    }

    private sealed class CountingButton : Component, IPressTarget
    {
        public bool CanPress { get; init; }
        public int Presses { get; private set; }
        public void Press() => Presses++;
    }

    /// <summary>Writes down, each frame, the presses, keys and taps the game sees.</summary>
    private sealed class InputWatcher(List<string> seen) : Component
    {
        protected override void OnUpdate()
        {
            var input = World.Require().Input;
            var parts = new List<string>();
            foreach (var p in input.Presses) parts.Add($"press {p.CanvasPosition.X},{p.CanvasPosition.Y}");
            // The fixed order, presses, then these keys, then taps, is what the expected strings
            // rely on. A frame without input still adds an empty string, which keeps list index
            // and frame number in step.
            foreach (var key in new[] { Key.Space, Key.Enter, Key.Escape })
            {
                if (input.IsKeyPressed(key)) parts.Add($"key {key}");
                if (input.IsKeyReleased(key)) parts.Add($"up {key}");
            }
            if (input.KeyTaps > 0) parts.Add($"tap {input.KeyTaps}");
            seen.Add(string.Join(' ', parts));
        }
    }
}
