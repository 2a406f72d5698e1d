/*
 * Checks the in-game screen: the lives and stars counters, the judgement texts, the song details,
 * the loading overlay, the progress bar, the death effect and the pause button. The constructor
 * shows the screen once, and each test then calls its methods or changes the player's values and
 * steps the simulated clock. Counter changes reach the screen through the player controller and
 * start a punch of the text's scale, with one tween shared by both counters. Judgement texts come
 * and go on their own timers and are reused after they end, so several tests look at both the
 * visible and the inactive ones.
 */
using System.Numerics;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.PoolAssets;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using static Beatstair.Game.Tests.UI.ScreenWorld;

namespace Beatstair.Game.Tests.UI;

public class HudTests : IDisposable
{
    private readonly ScreenWorld _w = new();

    public HudTests() => Hud.Show();

    public void Dispose() => _w.Dispose();

    private static UIGame Hud => Screen<UIGame>();

    /// <summary>One frame into a zoom from 0.2 to 2 over 0.1 s (the default ease): 0.2 + 1.8 x 0.3056.</summary>
    private const float FirstFrameZoom = 0.75f;

    /// <summary>
    /// The default lookup leaves out inactive objects, so texts that have ended and wait for reuse
    /// are not listed.
    /// </summary>
    private static List<PerfectText> ShownTexts() =>
        Hud.m_judgementRoot!.Owner.GetComponentsInChildren<PerfectText>();

    [Fact]
    public void The_counters_start_at_the_stored_lives_and_stars_and_follow_their_changes()
    {
        var players = _w.Controller.PlayerController;
        Assert.Equal((NumberText.Of(players.TotalLife), NumberText.Of(players.Star)),
            (Hud.m_healthAmountText!.Value, Hud.m_coinAmountText!.Value));

        // Only the player's values are set here, never the screen's, so the texts can change only
        // if the screen listens to the controller.
        players.Star = 7;
        players.TotalLife = 13;

        Assert.Equal(("13", "7"), (Hud.m_healthAmountText.Value, Hud.m_coinAmountText.Value));
    }

    /// <summary>On a fresh data folder the first-start lives are granted in the player controller's creation step,
    /// with no one listening yet: the HUD must read them when it starts, or its counter stays at its built-in 0.</summary>
    [Fact]
    public void On_a_fresh_data_folder_the_first_touch_to_start_screen_shows_the_granted_lives()
    {
        _w.PlayLevel();
        while (Hud.m_loadingPanel != null) _w.Frames();

        // The touch screen has to be visible once the overlay is gone, so the counter is read at
        // the moment a player would first see it.
        Assert.True(Screen<TouchToStart>().m_content!.ActiveSelf);
        Assert.Equal(GameConfig.m_firstLife, _w.Controller.PlayerController.TotalLife);
        Assert.Equal(NumberText.Of(GameConfig.m_firstLife), Hud.m_healthAmountText!.Value);
    }

    [Fact]
    public void Two_counter_changes_at_once_show_the_last_value_and_end_the_first_punch_where_it_rests()
    {
        var text = Hud.m_healthAmountText!;

        Hud.SetHealthAmount(7);
        // Five frames in, the punch is under way and the text is away from its resting size.
        _w.Frames(5);
        Assert.NotEqual(Vector3.One, text.Transform.LocalScale);
        Hud.SetHealthAmount(6);

        Assert.Equal("6", text.Value);
        // No frame has passed since the second change, so the first punch has to be put back to
        // rest at once. Starting the next punch from a stretched size would risk leaving the text
        // there.
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        _w.Frames(5);
        Assert.NotEqual(Vector3.One, text.Transform.LocalScale);
        _w.Seconds(0.5f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
    }

    [Fact]
    public void A_lives_change_cuts_the_stars_punch_short_since_both_share_one_tween()
    {
        Hud.SetCoinAmount(12);
        _w.Frames(6);
        var stars = Hud.m_coinAmountText!.Transform;
        Assert.NotEqual(Vector3.One, stars.LocalScale);

        Hud.SetHealthAmount(3);
        _w.Frames(6);

        // The stars would still be moving at this point if their punch had gone on; they rest
        // because the lives change ended it. Their number stays, since only the animation is
        // shared.
        Assert.Equal(Vector3.One, stars.LocalScale);
        Assert.NotEqual(Vector3.One, Hud.m_healthAmountText!.Transform.LocalScale);
        Assert.Equal(("12", "3"), (Hud.m_coinAmountText.Value, Hud.m_healthAmountText.Value));
    }

    [Fact]
    public void The_punch_pushes_towards_rest_plus_one_and_never_swings_below_rest()
    {
        var text = Hud.m_coinAmountText!.Transform;
        float highest = 1f, lowest = 1f;

        Hud.SetCoinAmount(5);
        // 31 frames are a little over half a second, enough for the whole punch. The extremes are
        // collected on every frame because a swing below rest could fall between two single
        // checks.
        for (int i = 0; i < 31; i++)
        {
            _w.Frames();
            highest = MathF.Max(highest, text.LocalScale.X);
            lowest = MathF.Min(lowest, text.LocalScale.X);
        }

        // The peak has to come close to 2, which is rest plus one, with a small margin above for
        // rounding.
        Assert.InRange(highest, 1.8f, 2.0001f);
        Assert.Equal(1f, lowest);
        Assert.Equal(Vector3.One, text.LocalScale);
    }

    /// <summary>
    /// A first perfect carries no count; the multiplier appears from the second one on.
    /// </summary>
    [Theory]
    [InlineData(1, "Perfect")]
    [InlineData(2, "Perfect x 2")]
    [InlineData(12, "Perfect x 12")]
    public void A_perfect_shows_its_combo_in_the_perfect_colour_and_size(int combo, string expected)
    {
        Hud.OnCombo(combo, new Vector3(0f, 0f, 6f));

        var text = Assert.Single(ShownTexts());
        Assert.Equal(expected, text.m_text!.Value);
        Assert.Equal(expected, text.m_shadow!.Value);
        Assert.Equal(text.m_perfectColor, text.m_text.Color);
        Assert.Equal(45f, text.m_text.FontSize);
    }

    [Theory]
    [InlineData("Great")]
    [InlineData("Good")]
    public void A_great_or_good_shows_the_word_in_the_normal_colour_and_size(string result)
    {
        Hud.OnNormalTap(result, new Vector3(3f, 0f, 6f));

        var text = Assert.Single(ShownTexts());
        Assert.Equal(result, text.m_text!.Value);
        Assert.Equal(text.m_normalColor, text.m_text.Color);
        Assert.Equal(40f, text.m_text.FontSize);
    }

    [Fact]
    public void The_same_combo_text_is_shared_between_judgements()
    {
        Hud.OnCombo(7, Vector3.Zero);
        Hud.OnCombo(7, Vector3.Zero);

        var texts = ShownTexts();
        // This compares references, not contents: building an equal string for each judgement
        // would fail, and would allocate during play.
        Assert.Same(texts[0].m_text!.Value, texts[1].m_text!.Value);
    }

    [Fact]
    public void Two_quick_judgements_are_two_texts_each_gone_after_its_own_three_seconds_and_a_tenth()
    {
        Hud.OnCombo(1, new Vector3(0f, 0f, 6f));
        _w.Seconds(0.5f);
        Hud.OnNormalTap("Great", new Vector3(3f, 0f, 6f));
        Assert.Equal(2, Hud.LiveJudgementTexts);
        var first = ShownTexts()[0];

        // At 3.2 s the first text has passed its 3.1 s. The second began at 0.5 s and lasts until
        // 3.6 s, so it is still there now and gone at the next check at 3.7 s.
        _w.Seconds(2.7f);
        Assert.Equal(1, Hud.LiveJudgementTexts);
        Assert.False(first.SceneObject.ActiveSelf);

        _w.Seconds(0.5f);
        Assert.Equal(0, Hud.LiveJudgementTexts);
        Assert.DoesNotContain(Hud.m_judgementRoot!.Owner.GetComponentsInChildren<PerfectText>(), t => t.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_text_that_has_ended_serves_the_next_judgement_from_the_start_of_its_animation()
    {
        Hud.OnCombo(1, new Vector3(0f, 0f, 6f));
        _w.Frames();
        Assert.Equal(FirstFrameZoom, ShownTexts().Single().Transform.LocalScale.X, 2);
        _w.Seconds(3.2f);
        // Inactive texts are included here because the ended one is hidden, not destroyed.
        var used = Hud.m_judgementRoot!.Owner.GetComponentsInChildren<PerfectText>(includeInactive: true).Single();

        Hud.OnNormalTap("Good", new Vector3(0f, 0f, 6f));
        // Finding a single text, and the same one, proves that the second judgement reused it and
        // did not create another.
        Assert.Same(used, Hud.m_judgementRoot.Owner.GetComponentsInChildren<PerfectText>(includeInactive: true).Single());
        _w.Frames();

        Assert.True(used.SceneObject.ActiveSelf);
        // The earlier run left the text faded out and at another scale, so both have to be reset;
        // one frame in, it matches a text on its first use.
        Assert.Equal(1f, used.m_canvas!.Alpha, 2);
        Assert.Equal(FirstFrameZoom, used.Transform.LocalScale.X, 2);
        Assert.Equal("Good", used.m_text!.Value);
    }

    [Fact]
    public void A_text_appears_200_units_above_the_beat_on_screen_zooms_in_and_drifts_350_units_up_while_it_fades()
    {
        var beat = new Vector3(3f, 0f, 6f);
        var screen = Camera.Main!.WorldToScreenPoint(beat);
        // The beat is projected to the screen and then to the canvas, the same space in which the
        // text's pivot is compared.
        var onCanvas = Canvas.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y), _w.World.Screen);

        Hud.OnCombo(3, beat);
        var text = Assert.Single(ShownTexts());
        var rect = (RectTransform)text.Transform;
        // The raise is subtracted because a smaller Y is higher up in this canvas space.
        Assert.True(Vector2.Distance(onCanvas - new Vector2(0f, PerfectText.Raise), rect.CanvasPivot) < 0.01f,
            $"expected the text at {onCanvas - new Vector2(0f, PerfectText.Raise)}, got {rect.CanvasPivot}");
        float startY = rect.AnchoredPosition.Y;

        // The checks fall at 0.1 s for the full zoom of 2, 0.5 s for the return to 1, 1.1 s for
        // the end of the fade and 3.15 s for the end of the drift. The text goes on drifting
        // unseen after it has faded.
        _w.Seconds(0.1f);
        Assert.Equal(2f, text.Transform.LocalScale.X, 1);
        _w.Seconds(0.4f);
        Assert.Equal(1f, text.Transform.LocalScale.X, 2);
        _w.Seconds(0.6f);
        Assert.Equal(0f, text.m_canvas!.Alpha, 2);
        _w.Seconds(2.05f);

        Assert.Equal(startY + PerfectText.Drift, rect.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// 185 seconds are 3 minutes and 5 seconds, shown as 3:5, and an exact minute ends in a single
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:0")]
    [InlineData(185, "3:5")]
    [InlineData(0, "0:0")]
    public void The_song_length_is_minutes_and_seconds_without_leading_zeros(int seconds, string expected)
    {
        var song = _w.Song;
        song.m_length = seconds;

        Hud.SetupTouchToStartInfo(song);

        Assert.Equal(expected, Hud.m_songLengh!.Value);
        Assert.Equal((song.m_name, song.m_author), (Hud.m_songName!.Value, Hud.m_singerName!.Value));
    }

    [Fact]
    public void Loading_puts_one_overlay_in_front_until_its_bar_is_full_then_the_next_start_makes_a_new_one()
    {
        Hud.Loading();
        var first = Hud.m_loadingPanel!;
        // A second call while the overlay is up has to keep the existing one; otherwise two would
        // be stacked and the first would lose its reference.
        Hud.Loading();

        Assert.Same(first, Hud.m_loadingPanel);
        Assert.Equal("MainCanvas", first.Transform.Parent!.Owner.Name);
        // Being the last sibling places the overlay after all other children of the canvas, and so
        // in front of them.
        Assert.Equal(first.Transform.Parent.ChildCount - 1, first.Transform.GetSiblingIndex());
        Assert.Equal(4f, first.TimeEnding);
        Assert.Equal(_w.Song.m_name, first.m_songName!.Value);
        Assert.True(first.m_diskIcon!.ActiveSelf);
        Assert.Single(_w.World.Scenes.Find("MainCanvas")!.GetComponentsInChildren<Loading>());

        _w.Frames(145);
        Assert.True(first.IsDestroyed);

        // The destroyed overlay must not be taken for a live one, or the next level would start
        // without any.
        Hud.Loading();
        Assert.NotNull(Hud.m_loadingPanel);
        Assert.NotSame(first, Hud.m_loadingPanel);
    }

    [Fact]
    public void The_progress_bar_follows_the_song_while_the_hud_shows()
    {
        _w.PlayLevel();
        _w.Game.UntilLoadingGone();
        // The level waits for a touch after loading; the key press starts the run and with it the
        // song.
        _w.Game.Frame(static input => input.PressKey(Engine.Input.Key.Space));
        _w.Game.Frames();
        // The ball is not steered: deaths are ignored so that the song plays on past the first corner.
        GameController.Instance.m_isTesting = true;
        _w.Seconds(2f);

        var source = SoundFx.Instance.m_audioSource!;
        Assert.True(source.IsPlaying);
        // The bar shows the played share in percent. After about two seconds it has to be between
        // 20 and 30, which also rules out a bar that never moved.
        Assert.Equal(source.Time * 100f / source.Clip!.Length, Hud.m_slider!.Value, 3);
        Assert.InRange(Hud.m_slider.Value, 20f, 30f);
    }

    [Fact]
    public void A_death_flashes_the_pooled_effect_where_the_body_died_for_a_second()
    {
        var deaths = Pools.Instance.m_Pools[PoolData.TEMPLATE_DIE_ANIM];
        // The free count is taken before the death, so the test does not depend on the size of the
        // pool.
        int free = deaths.NumFree();
        var at = new Vector3(3f, 0f, 6f);

        Hud.OnDie(at);

        Assert.Equal(free - 1, deaths.NumFree());
        // Exactly one copy may be active, and it has to stand at the place of death.
        var flash = Enumerable.Range(0, deaths.Count).Select(i => deaths[i]).Single(copy => copy.SceneObject.ActiveSelf);
        Assert.Equal(at, flash.Transform.Position);
        // The copy is still in use at 0.95 s and back in the pool at 1.05 s, which brackets the
        // one-second return.
        _w.Seconds(0.95f);
        Assert.Equal(free - 1, deaths.NumFree());
        _w.Seconds(0.1f);
        Assert.Equal(free, deaths.NumFree());
    }

    [Fact]
    public void The_pause_button_opens_the_pause_popup_with_the_level_song()
    {
        _w.PlayLevel();

        _w.Press("MainCanvas/UIGame/Content/PauseButton");

        var pause = Screen<Pause>();
        Assert.Same(pause, UIHandler.Instance.CurrentUI);
        Assert.Equal(_w.Song.m_name, pause.m_songName!.Value);
        // Opening the popup from the button also has to set the controller's pause flag, or the
        // level would run on behind it.
        Assert.True(_w.Controller.m_isPause);
    }
}
