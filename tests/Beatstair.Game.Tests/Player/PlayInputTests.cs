using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Player;

/// <summary>Where taps come from: the play area under the screens, the tap keys, and the touch-to-start screen.</summary>
public sealed class PlayInputTests : IDisposable
{
    private readonly PlayScene _scene = new();

    // As the host does: press dispatch, and the game telling the focus who owns the keys (the touch-to-start
    // screen is tapped, its nudge buttons take a key only once the player moved the focus onto them).
    public PlayInputTests()
    {
        UiSystem.Install(_scene.World.World);
        Beatstair.Game.UI.Framework.KeyOwnership.Install(_scene.World.World);
    }

    public void Dispose() => _scene.Dispose();

    private static PointerPress PressAt(float x, float y) => new(new Vector2(x, y), new Vector2(x / 2f, y / 2f), PointerButton.Left);

    /// <summary>
    /// A row holds the reason, the input of a single frame and the sign expected after it. One tap
    /// turns -1 into 1, while -1 is right both for no tap and for two, which cancel out.
    /// </summary>
    public static TheoryData<string, Action<InputState>, float> Taps => new()
    {
        { "a press anywhere on the play area", i => i.AddPress(PressAt(540f, 1500f)), 1f },
        { "a press in a corner", i => i.AddPress(PressAt(3f, 5f)), 1f },
        { "Space", i => i.PressKey(Key.Space), 1f },
        { "Enter", i => i.PressKey(Key.Enter), 1f },
        { "a gamepad face button", i => i.GamepadTaps = 1, 1f },
        { "Space and Enter in one frame are two taps", i => { i.PressKey(Key.Space); i.PressKey(Key.Enter); }, -1f },
        { "a right-button press is no tap", i => i.AddPress(new PointerPress(new Vector2(540f, 1500f), Vector2.Zero, PointerButton.Right)), -1f },
        { "another key is no tap", i => i.PressKey(Key.A), -1f },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void During_a_run_taps_reach_the_body(string because, Action<InputState> tap, float sign)
    {
        _scene.Running();

        _scene.World.Frame(tap);

        // Assert.True is used because it takes the row's reason as its failure message.
        Assert.True(sign == _scene.ZigZag.m_sign, because);
    }

    [Fact]
    public void In_the_menu_no_tap_turns_the_waiting_body()
    {
        _scene.Running();
        _scene.Game.OnBackToHome();

        _scene.World.Frame(i => i.AddPress(PressAt(540f, 1500f)));
        _scene.World.Frame(i => i.PressKey(Key.Space));

        Assert.Equal(-1f, _scene.ZigZag.m_sign);
        Assert.False(_scene.Game.m_start);
    }

    [Fact]
    public void A_key_tap_is_judged_where_the_body_stood_before_its_step_like_a_press()
    {
        _scene.Running();
        var beat = new Vector3(0f, 0f, 30f);
        PlayScene.Point(beat);
        // 0.15 past the beat after the jump's frame: judged there a Perfect, after this frame's 0.1 step a Great.
        _scene.Jump(_scene.ZigZag, beat + new Vector3(0f, 0f, 0.05f));

        // The same frame takes the key and moves the body, so the recorded type tells which came
        // first.
        _scene.World.Frame(i => i.PressKey(Key.Space));

        Assert.Equal([TapType.Perfect], _scene.Map.m_beatsPassed.Select(b => b.TapType));
    }

    public static TheoryData<string, Action<InputState>> TapKeys => new()
    {
        { "Space", i => i.PressKey(Key.Space) },
        { "Enter", i => i.PressKey(Key.Enter) },
        { "a gamepad face button", i => i.GamepadTaps = 1 },
        { "a click where a tap lands", i => i.AddPress(PressAt(540f, 1500f)) },
    };

    /// <summary>The pause popup is above the touch-to-start screen: a tap there lands on the popup and does
    /// nothing. Resumed, the level waits; the tap that touches the screen goes on with the run and is no turn.</summary>
    [Theory]
    [MemberData(nameof(TapKeys))]
    public void A_tap_that_a_screen_takes_does_not_also_turn_the_body(string because, Action<InputState> tap)
    {
        _scene.Running();
        _scene.Frames(10);
        var body = _scene.ZigZag;
        float heading = body.m_sign;
        GameWorld.Screen<Beatstair.Game.UI.InGame.UIGame>().ClickPauseButton();
        _scene.Frames(20);

        _scene.World.Frame(tap);
        Assert.True(_scene.Game.m_isPause, because);
        Assert.True(heading == body.m_sign, because);

        GameWorld.Screen<Beatstair.Game.UI.InGame.Pause>().ResumeButton();
        _scene.Frames(20);
        Assert.True(_scene.Game.m_isPause, because);
        _scene.World.Frame(tap);
        _scene.Frames();

        Assert.False(_scene.Game.m_isPause, because);
        Assert.True(heading == body.m_sign, because);
        Assert.Empty(_scene.Map.m_beatsPassed);
    }

    [Fact]
    public void The_touch_to_start_screen_takes_its_touch_area_and_the_tap_keys_from_the_frame_after_it_showed()
    {
        var screen = GameWorld.Screen<TouchToStart>();
        int touches = 0;
        screen.onTouch += () => touches++;
        var area = screen.m_content!.Transform.Find("TouchArea")!.Owner.GetComponent<Button>()!;

        screen.Show();
        // The button is pressed directly, with no frame since Show, so the touch area has to work
        // at once; only the keys wait.
        area.Press();
        Assert.Equal(1, touches);

        // Shown during a frame, as a row's play shows it: a tap key in that same frame does not count.
        _scene.World.Frame(i =>
        {
            new SceneObject("Shows the screen").AddComponent(new ShowsInItsFrame(screen));
            i.PressKey(Key.Space);
        });
        Assert.Equal(1, touches);
        _scene.World.Frame(i => i.PressKey(Key.Enter));
        // One touch came from the button and one from Enter; the Space in the showing frame added
        // none.
        Assert.Equal(2, touches);

        screen.Hide();
        _scene.World.Frame(i => i.PressKey(Key.Space));
        Assert.Equal(2, touches);
    }

    [Fact]
    public void The_touch_to_start_screen_ignores_the_back_key_and_its_hint_bobs_50_units_up_and_back()
    {
        _scene.Waiting();
        var screen = GameWorld.Screen<TouchToStart>();
        var hint = screen.m_touchObject!.Transform;

        _scene.World.Frame(i => i.PressKey(Key.Escape));
        Assert.True(screen.m_content!.ActiveSelf);
        Assert.True(_scene.Game.m_isPause);

        // Over two and a half rounds of one second up and one down.
        var heights = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            _scene.Frames();
            heights.Add(hint.LocalPosition.Y);
        }
        Assert.Equal(TouchToStart.HintRise, heights.Max() - heights.Min(), 1);
        // Heights are sampled once a frame, so a turn is counted by closeness to the extreme, not
        // by an exact value. A hint that stood still would count all 300 samples and fall outside
        // the range.
        int peaks = heights.Count(h => h > heights.Max() - 0.01f);
        int troughs = heights.Count(h => h < heights.Min() + 0.01f);
        Assert.InRange(peaks, 2, 4);
        Assert.InRange(troughs, 2, 4);
    }

    /// <summary>Shows the screen from its first step, inside the frame it was made for.</summary>
    private sealed class ShowsInItsFrame(TouchToStart screen) : Component
    {
        protected override void OnStart() => screen.Show();
    }
}
