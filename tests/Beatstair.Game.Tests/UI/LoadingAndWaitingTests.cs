/*
 * Tests the loading overlay and the start screen, counting frames because both are paced by them.
 * MakeLoading builds an overlay by hand from a canvas, a bar and a chosen number of dots, and the
 * overlay tests then step the GameWorld and read the bar, the clock or the dots. The start screen
 * tests instead register scenes and load the real start scene, then watch it rock its icon, hand
 * over to the game scene or be hidden.
 */
using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Scenes;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Tests.UI;

/// <summary>The loading overlay's bar and dots, and the start screen, each on a world of its own.</summary>
public class LoadingAndWaitingTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>An overlay as the HUD makes one: a bar whose range admits 2, and the given number of dots.</summary>
    private Loading MakeLoading(int dots, float timeEnding = 4f)
    {
        var root = Ui.Canvas("Canvas").Transform;
        var obj = Ui.Element(root, "Loading", Layout.Fill).Owner;
        // Kept inactive until the bar and dots are attached, so that the component first becomes
        // active with everything in place.
        obj.SetActive(false);
        var loading = obj.AddComponent(new Loading { TimeEnding = timeEnding });
        // The minimum of 0 given here does not last: after one frame the overlay has set the range
        // to 1 to 10 and the value to 2.
        loading.m_slider = Ui.Slider(obj.Transform, "Bar", Layout.Center(700f, 20f), 0f, 10f, 0f, Style.Card, Style.Cyan);
        for (int i = 0; i < dots; i++) loading.dots.Add(Ui.Element(obj.Transform, "Dot" + i, Layout.Center(10f, 10f, i * 30f)).Owner);
        obj.SetActive(true);
        return loading;
    }

    [Theory]
    [InlineData(4f, 141)]
    [InlineData(2f, 99)]
    public void The_bar_fills_from_2_to_10_at_a_pace_tied_to_the_frames(float timeEnding, int frames)
    {
        var loading = MakeLoading(3, timeEnding);
        int completions = 0, firstFull = -1;
        loading.onLoadingComplete += () =>
        {
            completions++;
            if (firstFull < 0) firstFull = (int)Engine.Time.FrameCount;
        };
        long start = Engine.Time.FrameCount;
        _game.Frames();
        Assert.Equal((2f, 1f, 10f), (loading.m_slider!.Value, loading.m_slider.Min, loading.m_slider.Max));

        // One frame has already run, so this stops on the last frame before completion: 1 + 139 =
        // 140 for the first case, with the bar filling on 141.
        _game.Frames(frames - 2);
        Assert.Equal(0, completions);
        Assert.True(loading.m_slider.Value < 10f);

        _game.Frames();

        Assert.Equal(frames, firstFull - start);
        Assert.Equal(10f, loading.m_slider.Value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_time_driving_the_bar_stops_growing_just_above_two_seconds()
    {
        // So slow a bar cannot fill within the 400 frames, which keeps the overlay alive while its
        // clock runs to the limit.
        var loading = MakeLoading(3, timeEnding: 1000f);

        _game.Frames(400);

        // The clock stops after the step that takes it past 2, so it may overshoot by up to one
        // frame of 1/60 s, plus a little for rounding.
        Assert.InRange(loading.m_currentTime, 2f, 2f + 1f / 60f + 1e-4f);
    }

    /// <summary>
    /// The expected intervals fit a quarter second per dot with a floor of 1 s: 6 dots give 1.5, 4
    /// give exactly 1, and 3 would give 0.75 but are held at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 1f)]
    [InlineData(4, 1f)]
    [InlineData(6, 1.5f)]
    public void Waves_of_dots_never_overlap(int dots, float interval)
    {
        var loading = MakeLoading(dots);
        _game.Frames();

        Assert.Equal(interval, loading.m_repeatTime, 4);
    }

    [Fact]
    public void Each_dot_rises_ten_units_and_falls_back_in_a_quarter_second_each_starting_an_eighth_after_the_last()
    {
        var loading = MakeLoading(3);
        var dots = loading.dots.Select(d => (RectTransform)d.Transform).ToArray();
        float[] rest = dots.Select(d => d.AnchoredPosition.Y).ToArray();
        var peaks = new float[3];
        var peakFrames = new int[3];

        // 50 frames are about 0.83 s, less than the 1 s repeat for three dots, so only the first
        // wave is measured.
        for (int frame = 1; frame <= 50; frame++)
        {
            _game.Frames();
            for (int i = 0; i < 3; i++)
            {
                float lift = dots[i].AnchoredPosition.Y - rest[i];
                if (lift > peaks[i]) (peaks[i], peakFrames[i]) = (lift, frame);
            }
        }

        // Sampled once a frame, the highest point seen is within a frame's travel of the top.
        Assert.All(peaks, p => Assert.InRange(p, 9.9f, 10.0001f));
        // An eighth of a second is 7.5 frames. Dot i starts after i of them and peaks one later,
        // halfway through its quarter second, so the peaks fall near frames 7.5, 15 and 22.5.
        for (int i = 0; i < 3; i++) Assert.InRange(peakFrames[i] - 7.5f * (i + 1), -1f, 1f);
        for (int i = 0; i < 3; i++) Assert.Equal(rest[i], dots[i].AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_start_screen_locks_portrait_rocks_its_smile_and_opens_the_game_scene_half_a_second_in()
    {
        _game.World.Scenes.Register(GameBootstrap.StartScene, StartSceneSetup.Build);
        // A bare marker object stands for the game scene, so the switch can be observed without
        // building the game.
        _game.World.Scenes.Register(GameBootstrap.GameScene, static _ => new SceneObject("GameMarker"));
        _game.World.Scenes.LoadScene(GameBootstrap.StartScene);
        var waiting = _game.World.FindObjectOfType<Waiting>()!;
        Assert.True(_game.World.Application.PortraitLocked);

        // 30 frames are exactly half a second: the start scene must still be active here, and gone
        // three frames later.
        _game.Frames(30);
        float angle = MathF.Abs(waiting.m_smileIcon!.Transform.LocalEulerAngles.Z);
        Assert.InRange(angle, 5f, 15f);
        Assert.Equal(GameBootstrap.StartScene, _game.World.Scenes.ActiveScene.Name);

        _game.Frames(3);
        Assert.Equal(GameBootstrap.GameScene, _game.World.Scenes.ActiveScene.Name);
        Assert.True(waiting.IsDestroyed);
    }

    [Fact]
    public void The_start_screen_ignores_the_back_key_and_hide_removes_it()
    {
        _game.World.Scenes.Register(GameBootstrap.StartScene, StartSceneSetup.Build);
        _game.World.Scenes.LoadScene(GameBootstrap.StartScene);
        var waiting = _game.World.FindObjectOfType<Waiting>()!;

        waiting.Back();
        waiting.Hide();
        // Two frames are far short of the half second after which the scene changes, so the
        // removal comes from Hide.
        _game.Frames(2);

        Assert.True(waiting.IsDestroyed);
    }
}
