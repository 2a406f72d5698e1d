/*
 * Exercises small interface components one at a time in a bare engine world, without the game
 * scene. The constructor builds the world with a counting audio backend, installs the UI system
 * and adds one canvas, and Dispose shuts it all down. Tests attach a component, run one frame so
 * that it is set up, and then press or wait. Time moves only through Frame and Seconds in fixed
 * steps, so scales and angles can be checked at exact moments of an animation.
 */
using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Input;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Widgets;

namespace Beatstair.Game.Tests.Menu;

/// <summary>The button and toggle effects on their own, in a bare world stepped at 1/60 s.</summary>
public class WidgetTests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly CountingAudio _audio = new();
    private readonly World _world;

    public WidgetTests()
    {
        _world = new World(new WorldOptions { AudioBackend = _audio });
        UiSystem.Install(_world);
        Ui.Canvas("Canvas");
    }

    public void Dispose()
    {
        _world.Shutdown();
        _world.Dispose();
    }

    /// <summary>
    /// Found anew on each use as the first active canvas of the current world, so it works only
    /// while the world built by the constructor is alive.
    /// </summary>
    private static Transform Canvas => Beatstair.Engine.UI.Canvas.GetActive(World.Require())[0].Transform;

    private void Seconds(float seconds)
    {
        // Rounds to whole frames, so that a product just under a whole number does not lose one:
        // 0.25 s gives 15 frames, and 0.1 s less one step gives 5.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) Frame();
    }

    private void Frame(Action<InputState>? input = null)
    {
        FrameStepper.Frame(_world, input, Step);
    }

    /// <summary>A player's press on the element's centre, in the next frame.</summary>
    private void Click(Component element)
    {
        // The press is delivered within a frame, so a click itself moves time on by one step.
        // Tests that need an exact moment take that step off the wait that follows.
        var at = ((RectTransform)element.Transform).CanvasRect.Center;
        Frame(input => input.AddPress(new PointerPress(at, at / 2f, PointerButton.Left)));
    }

    private static Button NewButton(string name = "Button") =>
        Ui.Button(Canvas, name, Layout.Center(200f, 100f), "Go", Color4.White, Color4.Black);

    /// <summary>Turn about z in degrees, from -180 to 180.</summary>
    private static float Turn(Transform t)
    {
        // The remainder keeps its sign, so both ends need folding: 345 becomes -15, and -190
        // becomes 170.
        float z = t.LocalEulerAngles.Z % 360f;
        return z > 180f ? z - 360f : z < -180f ? z + 360f : z;
    }

    private sealed class CountingButton : ButtonAnimation
    {
        /// <summary>
        /// Counts how often the base class runs the button's action, apart from whether the pop
        /// animation plays.
        /// </summary>
        public int Actions;

        protected override void Action() => Actions++;
    }

    [Fact]
    public void A_press_pops_the_button_once_and_a_press_during_the_pop_does_not_restart_it_but_still_acts()
    {
        var button = NewButton();
        var anim = button.SceneObject.AddComponent<CountingButton>();
        Frame();
        using var log = Log.Capture();

        Click(button);
        Assert.False(anim.m_finishedAnim);
        Seconds(0.2f);
        float during = button.Transform.LocalScale.X;
        Assert.True(during > 1f && during < 1.1f, $"scale {during}");

        // The pop is already shrinking at this point and the click runs one more frame. An
        // undisturbed pop is therefore slightly smaller afterwards, while the action count still
        // rises to 2.
        Click(button);
        Assert.True(button.Transform.LocalScale.X < during, "the second press restarted the pop");
        Assert.Equal(2, anim.Actions);
        Assert.Contains(log.Lines, l => l.StartsWith("Mouse Pos: (", StringComparison.Ordinal) && l.EndsWith(", 0.00)", StringComparison.Ordinal));

        Seconds(0.4f);
        Assert.True(anim.m_finishedAnim);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void The_shake_swings_between_the_angles_grows_and_ends_upright_at_its_old_size()
    {
        var button = NewButton();
        var shake = button.SceneObject.AddComponent<ButtonShake>();
        Frame();
        Assert.Equal(0f, Turn(button.Transform));

        Click(button);
        // The click used the first step, so this wait ends 0.1 s into the shake, at the -15 degree
        // swing. The later waits land at 0.35 s, where the size peaks at 1.1, at 0.6 s, where the
        // turn is +15 and the size is back to 1, and at 0.75 s, where the button is upright again.
        Seconds(0.1f - Step);
        Assert.Equal(-15f, Turn(button.Transform), 0.5f);
        Seconds(0.25f);
        Assert.Equal(1.1f, button.Transform.LocalScale.X, 0.01f);
        Seconds(0.25f);
        Assert.Equal(15f, Turn(button.Transform), 0.5f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 0.01f);
        Seconds(0.15f);
        Assert.Equal(0f, Turn(button.Transform), 0.01f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        // The prepared shake is kept and plays again.
        Click(button);
        Seconds(0.1f - Step);
        Assert.Equal(-15f, Turn(button.Transform), 0.5f);
        Assert.True(shake.m_shakeSequence.IsActive());
    }

    [Fact]
    public void A_button_that_cannot_be_used_does_not_shake()
    {
        var button = NewButton();
        button.SceneObject.AddComponent<ButtonShake>();
        Frame();
        button.Interactable = false;

        // Hands the event straight to the component, so the test covers the component's own check
        // of Interactable and does not depend on the UI system holding the press back.
        button.SceneObject.GetComponent<ButtonShake>()!.OnPointerDown(default);
        Seconds(0.3f);

        Assert.Equal(0f, Turn(button.Transform));
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void A_two_picture_toggle_flips_its_picture_on_each_click_but_not_when_set_from_code()
    {
        var button = NewButton();
        var on = new Picture("on", []);
        var off = new Picture("off", []);
        var toggle = button.SceneObject.AddComponent(new CustomToggle { m_activeImage = on, m_deactiveImage = off });
        Frame();
        var image = (Image)button.TargetGraphic!;

        button.Press();
        Assert.True(toggle.Active);
        Assert.Same(on, image.Picture);
        button.Press();
        Assert.False(toggle.Active);
        Assert.Same(off, image.Picture);

        // Setting the property changes the state only. The picture is swapped by the click, so it
        // still shows the off image here.
        toggle.Active = true;
        Assert.Same(off, image.Picture);
    }

    [Theory]
    [InlineData(0f, 10)]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 20)]
    public void A_spin_turns_by_its_rotation_times_its_speed_every_frame(float speed, int frames)
    {
        var disc = Ui.Element(Canvas, "Disc", Layout.Center(100f, 100f));
        disc.Owner.AddComponent(new ObjectRotation { _rotation = new Vector3(0f, 0f, 2f), _speed = speed });
        Frame();
        // Measured after the set-up frame, so only the frames counted below enter the difference.
        float before = Turn(disc);

        for (int i = 0; i < frames; i++) Frame();

        // The turn is per frame and not per second: 2 degrees at speed 0.5 over 20 frames gives
        // 20, the same as speed 1 over 10 frames. The totals stay far below 180, so the folded
        // angle does not wrap.
        Assert.Equal(2f * speed * frames, Turn(disc) - before, 0.01f);
    }

    [Fact]
    public void A_click_sound_plays_its_clip_on_its_own_source_every_click()
    {
        var button = NewButton();
        var clip = _world.Audio.CreateClip("click", Support.TestSongs.Wav(0.2f));
        var sound = button.SceneObject.AddComponent(new ButtonSound { m_sound = clip });
        Frame();
        // The component has its own source after the first frame, and setting it up must not start
        // a sound.
        Assert.NotNull(sound.m_source);
        Assert.Same(clip, sound.m_source.Clip);
        Assert.Equal(0, _audio.Plays);

        button.Press();
        button.Press();

        Assert.Equal(2, _audio.Plays);
    }

    [Theory]
    [InlineData(2f, 0f, 1.5f, 2f)]
    [InlineData(1f, 0f, 1f, 1.25f)]
    [InlineData(0f, 1f, 1.5f, 0f)]
    public void A_ground_piece_closer_to_the_last_than_its_length_is_shortened_and_moved_forward(float dx, float dz, float scaleX, float x)
    {
        // Node and ground piece 1 share a position, with the first pair left at the origin. At a
        // distance of 1 a piece of length 1.5 is 0.5 too long, so it shrinks to 1 and moves
        // forward by half the excess, to 1.25. At a distance of 2 it fits and stays. An axis with
        // no distance at all is left alone, as the x of the last case shows.
        var nodes = new List<SceneObject> { new("N0"), new("N1") };
        var grounds = new List<SceneObject> { new("G0"), new("G1") };
        nodes[1].Transform.Position = new Vector3(dx, 0f, dz);
        grounds[1].Transform.Position = new Vector3(dx, 0f, dz);
        grounds[1].Transform.LocalScale = new Vector3(1.5f, 1f, 1.5f);
        using var log = Log.Capture();

        new SceneObject("Fitter").AddComponent(new testresize { listNode = nodes, listGround = grounds });
        Frame();

        Assert.Equal(scaleX, grounds[1].Transform.LocalScale.X, 4);
        Assert.Equal(x, grounds[1].Transform.Position.X, 4);
        // The log line appears exactly when the x axis was shortened, which is when the expected
        // scale differs from the initial 1.5.
        Assert.Equal(scaleX != 1.5f, log.Lines.Contains("Scale X"));
        if (dz > 0f)
        {
            Assert.Equal(1f, grounds[1].Transform.LocalScale.Z, 4);
            Assert.Equal(1.25f, grounds[1].Transform.Position.Z, 4);
            Assert.Contains("ScaleZ", log.Lines);
        }
    }

    [Fact]
    public void Test_stars_pop_in_half_a_second_apart()
    {
        var stars = Enumerable.Range(0, 3).Select(i => new SceneObject("Star" + i)).ToList();
        foreach (var s in stars) s.SetActive(false);
        new SceneObject("Stars").AddComponent(new testDelay { m_listStars = stars });
        Frame();
        // All stars are switched on in the first frame; those still waiting are hidden by their
        // zero scale and not by being inactive.
        Assert.All(stars, s => Assert.True(s.ActiveSelf));

        // The checks fall between the starts: at about 0.4 s only the first star has grown, at 0.7
        // s the second has begun and the third has not, and the last wait lets all three reach
        // full size.
        Seconds(0.4f);
        Assert.True(stars[0].Transform.LocalScale.X > 0f);
        Assert.Equal(0f, stars[1].Transform.LocalScale.X);
        Seconds(0.3f);
        Assert.True(stars[1].Transform.LocalScale.X > 0f);
        Assert.Equal(0f, stars[2].Transform.LocalScale.X);
        Seconds(1.5f);
        Assert.All(stars, s => Assert.Equal(1f, s.Transform.LocalScale.X, 3));
    }

    /// <summary>The silent clock, counting the clips started.</summary>
    private sealed class CountingAudio : IAudioBackend
    {
        /// <summary>
        /// Does the real work; everything except the play count is passed on to it, so clips keep
        /// time without a sound device.
        /// </summary>
        private readonly VirtualAudioBackend _inner = new();

        public int Plays { get; private set; }

        public string Name => _inner.Name;
        public bool IsVirtual => true;
        public float MasterVolume { get => _inner.MasterVolume; set => _inner.MasterVolume = value; }
        public void Prepare(AudioClip clip) => _inner.Prepare(clip);
        public void Release(AudioClip clip) => _inner.Release(clip);
        /// <summary>
        /// Wraps each new voice, since starting a clip happens on the voice and the backend alone
        /// would not see it.
        /// </summary>
        public IAudioVoice CreateVoice(AudioClip clip) => new Voice(this, _inner.CreateVoice(clip));
        public void Update(float unscaledDelta) => _inner.Update(unscaledDelta);
        public void Dispose() => _inner.Dispose();

        private sealed class Voice(CountingAudio owner, IAudioVoice inner) : IAudioVoice
        {
            public AudioClip Clip => inner.Clip;
            /// <summary>
            /// The only place that counts: a resumed voice is not a new play.
            /// </summary>
            public void Play(double fromSeconds) { owner.Plays++; inner.Play(fromSeconds); }
            public void Pause() => inner.Pause();
            public void Resume() => inner.Resume();
            public void Stop() => inner.Stop();
            public bool IsPlaying => inner.IsPlaying;
            public bool IsPaused => inner.IsPaused;
            public double Position => inner.Position;
            public float Volume { get => inner.Volume; set => inner.Volume = value; }
            public bool Loop { get => inner.Loop; set => inner.Loop = value; }
            public void Dispose() => inner.Dispose();
        }
    }
}
