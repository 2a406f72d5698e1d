/*
 * Checks two things drawn behind the play field, stepping a headless game frame by frame and then
 * reading the components' state. The fitting tests set a screen size, build a camera and a
 * backdrop in a GameWorld, run frames and compare the backdrop's scale with a worked number. The
 * visualiser tests drive the full game scene through ScreenWorld, because bar energy depends on a
 * running song. xUnit builds a new class instance for each test case, so every case gets its own
 * world and disposes it afterwards.
 */
using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Cameras;
using Beatstair.Game.Map;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Tests.UI;

/// <summary>The background fitted to the camera's view, and the visualiser that moves with the song's beats.</summary>
public class PresentationTests
{
    public sealed class Fitting : IDisposable
    {
        private readonly GameWorld _game = new();

        public void Dispose() => _game.Dispose();

        /// <summary>
        /// Builds the camera first, then a backdrop whose sprite is in place before the scaler is
        /// added. No frame runs here, so the caller must step the game before reading a scale.
        /// </summary>
        private (Camera camera, BackgroundScaler scaler) Make(float orthographicSize, Vector2 pictureSize)
        {
            var camera = new SceneObject("Camera").AddComponent(new Camera { OrthographicSize = orthographicSize });
            var backdrop = new SceneObject("Backdrop");
            backdrop.AddComponent(new SpriteRenderer { Size = pictureSize });
            var scaler = backdrop.AddComponent<BackgroundScaler>();
            return (camera, scaler);
        }

        /// <summary>
        /// The view is twice the orthographic size high, and its width follows from the screen's
        /// aspect ratio. First row: 10 high and 10 * 1080 / 1920 = 5.625 wide, so the ratios to a 4
        /// by 8 picture are 5.625 / 4 = 1.40625 and 10 / 8 = 1.25. The larger one fills both
        /// directions, and the picture overhangs in the other.
        /// </summary>
        [Theory]
        [InlineData(1080, 1920, 5f, 4f, 8f, 1.40625f)]
        [InlineData(1080, 1920, 5f, 1f, 8f, 5.625f)]
        [InlineData(1920, 1080, 5f, 4f, 4f, 4.44444f)]
        [InlineData(1000, 1000, 2f, 2f, 8f, 2f)]
        public void The_picture_covers_the_view_with_the_larger_of_the_two_scales(int width, int height, float size,
            float pictureWidth, float pictureHeight, float expected)
        {
            _game.World.Screen.SetSize(width, height);
            var (_, scaler) = Make(size, new Vector2(pictureWidth, pictureHeight));

            _game.Frames();

            Assert.Equal(expected, scaler.Transform.LocalScale.X, 4);
            // One factor is used on all axes, so the picture keeps its proportions.
            Assert.Equal(scaler.Transform.LocalScale.X, scaler.Transform.LocalScale.Y);
            Assert.Equal(scaler.Transform.LocalScale.X, scaler.Transform.LocalScale.Z);
        }

        [Fact]
        public void A_new_camera_size_or_screen_size_refits_at_the_next_check()
        {
            _game.World.Screen.SetSize(1080, 1920);
            var (camera, scaler) = Make(5f, new Vector2(4f, 8f));
            _game.Frames();

            // The view becomes 20 high and 11.25 wide, and 11.25 / 4 = 2.8125 beats 20 / 8 = 2.5.
            camera.OrthographicSize = 10f;
            _game.Frames();
            Assert.Equal(2.8125f, scaler.Transform.LocalScale.X, 4);

            // With the camera still at 10, the view is now 35.5556 wide, which gives 35.5556 / 4 =
            // 8.8889.
            _game.World.Screen.SetSize(1920, 1080);
            _game.Frames();
            Assert.Equal(8.8889f, scaler.Transform.LocalScale.X, 3);
            Assert.Equal((1920, 1080, 10f), (scaler.m_nLastScreenWith, scaler.m_nLastScreenHeight, scaler.m_fCameraOrthographicSize));
        }

        [Fact]
        public void Reset_forgets_the_size_so_the_next_check_refits()
        {
            _game.World.Screen.SetSize(1080, 1920);
            var (_, scaler) = Make(5f, new Vector2(4f, 8f));
            _game.Frames();
            // Spoils the scale by hand while screen and camera stay as they were, so the fitted
            // value can come back only through a refit.
            scaler.Transform.LocalScale = Vector3.One;

            scaler.Reset();
            Assert.Equal((-1, -1), (scaler.m_nLastScreenWith, scaler.m_nLastScreenHeight));
            _game.Frames();

            Assert.Equal(1.40625f, scaler.Transform.LocalScale.X, 4);
        }
    }

    public sealed class Visualiser : IDisposable
    {
        /// <summary>
        /// Beats lie a full second apart, which leaves the bars time to fall again before the next
        /// one.
        /// </summary>
        private readonly ScreenWorld _w = new(TestSongs.Beats((1f, TypePoint.ZigZag), (2f, TypePoint.ZigZag),
            (3f, TypePoint.ZigZag), (4f, TypePoint.ZigZag)), songSeconds: 6f);

        public void Dispose() => _w.Dispose();

        private RhythmVisualizer Bars => _w.Controller.m_rhythmVisualator.GetComponent<RhythmVisualizer>()!;

        private float Tallest => Bars.m_bars.Max(b => b.SizeDelta.Y);

        /// <summary>
        /// Steps are 1/60 s: 54 frames bring the song to about 0.9 s, 12 more carry it past the
        /// beat at 1 s, and 30 more end near 1.6 s, still short of the beat at 2 s.
        /// </summary>
        [Fact]
        public void The_bars_rest_until_the_song_plays_and_jump_at_each_beat_it_passes()
        {
            _w.PlayLevel();
            _w.Frames(30);
            _w.Game.UntilLoadingGone();
            Assert.Equal(Bars.m_minHeight, Tallest, 1);

            _w.Game.Frame(static input => input.PressKey(Key.Space));
            _w.Seconds(0.9f);
            float beforeBeat = Bars.Energy;
            float atBeat = 0f, heightAtBeat = 0f;
            // Keeps the highest value over the 12 frames, so the test does not depend on the exact
            // frame in which the beat lands.
            for (int frame = 0; frame < 12; frame++)
            {
                _w.Frames();
                atBeat = MathF.Max(atBeat, Bars.Energy);
                heightAtBeat = MathF.Max(heightAtBeat, Tallest);
            }
            _w.Seconds(0.5f);

            Assert.True(beforeBeat < 0.05f, $"before the first beat: {beforeBeat}");
            Assert.True(atBeat > 0.8f, $"at the first beat: {atBeat}");
            Assert.True(heightAtBeat > Bars.m_maxHeight * 0.6f, $"bars at the beat: {heightAtBeat}");
            Assert.True(Bars.Energy < 0.1f, $"half a second on: {Bars.Energy}");
        }

        [Fact]
        public void The_visualiser_is_off_in_the_menu_and_on_for_a_level()
        {
            Assert.False(_w.Controller.m_rhythmVisualator.ActiveSelf);

            // No frame is stepped before the asserts, so the visualiser has to be switched on,
            // with its bars built, within this call.
            _w.PlayLevel();

            Assert.True(_w.Controller.m_rhythmVisualator.ActiveSelf);
            Assert.Equal(28, Bars.m_bars.Count);
        }
    }
}
