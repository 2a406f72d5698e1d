/*
 * Drives the popup that closes a finished song through a simulated game world and checks what it
 * shows over time. A test stores the judgement counts in the song, shows the popup with a score
 * and stars, then moves the world's clock forward and reads texts, scales and effects at chosen
 * moments. Two listeners record the popup's home and replay events in one list, so both the order
 * and the absence of events can be checked. The popup is looked up from the current world, so the
 * world has to exist before anything touches it. Because the tweens run on that clock, each check
 * depends on the sum of the waits before it.
 */
using System.Numerics;
using Beatstair.Engine.Json;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Services;
using Beatstair.Game.Ads;
using Beatstair.Game.Config;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.UI.ScreenWorld;

namespace Beatstair.Game.Tests.UI;

public class FinishedPopupTests : IDisposable
{
    private readonly ScreenWorld _w = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// Field initializers run before this body, so the world already exists when the popup is
    /// looked up. Each test gets its own instance of the class, and with it a new world and an
    /// empty event list.
    /// </summary>
    public FinishedPopupTests()
    {
        Popup.onHome += () => _events.Add("home");
        Popup.onReplay += () => _events.Add("replay");
    }

    public void Dispose() => _w.Dispose();

    private static FinishedPopup Popup => Screen<FinishedPopup>();

    /// <summary>The level controller's part of a finish: the counts stored with the song, then the popup.</summary>
    private void Finish(int perfect, int great, int good, int score, int stars)
    {
        // This overload of Show receives only the score and the stars, so the three counts have to
        // be in the song before the call; the popup takes them from there.
        _w.Song.m_perfectNum = perfect;
        _w.Song.m_greatNum = great;
        _w.Song.m_goodNum = good;
        Popup.Show(score, stars);
    }

    [Fact]
    public void It_grows_in_then_counts_the_three_numbers_up_with_scrambled_digits()
    {
        Finish(123, 45, 6, 45000, 2);
        Assert.Same(Popup, UIHandler.Instance.CurrentUI);
        // Counting starts only after the popup has grown, so the text is still empty straight
        // after Show.
        Assert.Equal("", Popup.m_perfectAmountText!.Value);

        _w.Seconds(0.32f);
        Assert.Equal(Vector3.One, Popup.m_content!.Transform.LocalScale);
        // At 0.82 s the number is still counting: it already has the three characters of 123, but
        // each is drawn from the scramble digits.
        _w.Seconds(0.5f);
        var midway = Popup.m_perfectAmountText.Value;
        Assert.Equal(3, midway.Length);
        Assert.All(midway, c => Assert.Contains(c, FinishedPopup.ScrambleDigits));

        // At 1.92 s in all, every number has settled on its real value, with no padding for the
        // shorter ones.
        _w.Seconds(1.1f);
        Assert.Equal(("123", "45", "6"), (Popup.m_perfectAmountText.Value, Popup.m_greatAmountText!.Value, Popup.m_goodAmountText!.Value));
        Assert.Equal("45000", Popup.m_highScoreText!.Value);
        Assert.Equal((_w.Song.m_name, _w.Song.m_author), (Popup.m_songNameText!.Value, Popup.m_songAuthorText!.Value));
    }

    [Fact]
    public void An_interstitial_is_asked_for_before_the_popup_opens()
    {
        var admob = Admob.Instance;
        // The interstitial needs time to load; without this wait there would be nothing to show
        // when the song finishes.
        _w.Seconds(1.2f);
        Assert.True(admob.m_AdsView!.IsLoaded());

        Finish(1, 0, 0, 100, 1);

        // No time passes between Finish and this check, so the advert has to be up as soon as Show
        // returns.
        Assert.Equal(AdvertKind.Interstitial, _w.Adverts.Showing?.Kind);
        Assert.Equal(0, admob.m_Count);
    }

    /// <summary>
    /// The cases cover a higher, an equal and a lower score. An equal score does not count as new:
    /// 5000 against 5000 gets the plain label, and 5000 against 9000 leaves 9000 stored.
    /// </summary>
    [Theory]
    [InlineData(0, 5000, "High Score ", "New high Score = 5000", 5000)]
    [InlineData(5000, 5000, "Score ", "Score = 5000", 5000)]
    [InlineData(9000, 5000, "Score ", "Score = 5000", 9000)]
    public void A_better_score_is_stored_as_the_high_score_and_labelled_so(int stored, int score, string label, string line, int kept)
    {
        _w.Song.m_highScore = stored;
        using var log = Log.Capture();

        // The level controller stores the finish, then the popup shows it.
        bool isNew = Beatstair.Game.Level.GameController.StoreFinish(_w.Song, 10, 0, 0, new Beatstair.Game.Level.FinishScore(score, 0f, 3));
        Assert.Contains(line, log.Lines);
        Popup.Show(new Beatstair.Game.Level.FinishedRun(10, 0, 0, score, 3, isNew));
        _w.Seconds(0.35f);

        Assert.Equal(label, Popup.m_highScoreOb!.Value);
        Assert.True(Popup.m_highScoreOb.SceneObject.ActiveSelf);
        Assert.Equal(kept, _w.Song.m_highScore);
        // The record is read back from the store to prove that the score was written and not just
        // changed in memory. A missing record counts as 0, which matches none of the cases. The
        // 9000 case also shows that a finish without a new high score is still saved.
        var saved = JsonRecord.FromJson<LocalSong>(_w.Game.Store.Store.GetString(_w.Song.StoreKey));
        Assert.Equal(kept, saved?.m_highScore ?? 0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_earned_stars_pop_one_after_another_each_starting_its_effect_as_it_settles(int stars)
    {
        Finish(10, 0, 0, 90000, stars);
        _w.Seconds(0.3f);
        var shownOrder = new List<int>();

        // 180 frames are about three seconds, enough for all the stars. Each effect's index is
        // noted the first frame it is active, so the list holds the starting order without
        // duplicates: two stars give 0, 1.
        for (int frame = 0; frame < 180; frame++)
        {
            _w.Frames();
            for (int i = 0; i < 3; i++)
                if (Popup.m_listParticleSystem[i].ActiveSelf && !shownOrder.Contains(i)) shownOrder.Add(i);
        }

        Assert.Equal(Enumerable.Range(0, stars), shownOrder);
        // Stars that were not earned have to stay at zero scale, and the running delay ends at 0.2
        // s for each earned star, so 0.6 for three.
        for (int i = 0; i < 3; i++)
            Assert.Equal(i < stars ? Vector3.One : Vector3.Zero, Popup.m_listStars[i].Transform.LocalScale);
        Assert.Equal(stars, Popup.m_listParticleCount);
        Assert.Equal(0.2f * stars, Popup.m_deltaTime, 3);
    }

    [Fact]
    public void The_stars_wait_for_the_delays_each_star_added_to_the_sequence()
    {
        Finish(10, 0, 0, 90000, 3);
        _w.Seconds(0.3f);

        // Three stars push the start by 0 + 0.2 + 0.4 s; the first settles 0.36 s into its own steps.
        _w.Seconds(0.9f);
        // The delays of 0.6 s plus 0.36 s put the first effect at 0.96 s, between the two checks
        // at 0.9 s and 1.0 s.
        Assert.False(Popup.m_listParticleSystem[0].ActiveSelf);
        _w.Seconds(0.1f);
        Assert.True(Popup.m_listParticleSystem[0].ActiveSelf);
    }

    [Fact]
    public void Closing_returns_the_popup_to_its_empty_state()
    {
        // The popup is hidden 0.6 s in, while the numbers are still counting, so that Hide has
        // running tweens to stop.
        Finish(10, 2, 1, 4000, 3);
        _w.Seconds(0.6f);

        Popup.Hide();
        Assert.IsType<UIMainMenu>(UIHandler.Instance.CurrentUI);
        _w.Seconds(0.35f);

        Assert.False(Popup.m_content!.ActiveSelf);
        Assert.False(Popup.m_highScoreOb!.SceneObject.ActiveSelf);
        Assert.All([Popup.m_perfectAmountText!, Popup.m_greatAmountText!, Popup.m_goodAmountText!, Popup.m_highScoreText!],
            t => Assert.Equal("", t.Value));
        Assert.All(Popup.m_listStars, s => Assert.Equal(Vector3.Zero, s.Transform.LocalScale));
        Assert.All(Popup.m_listParticleSystem, e => Assert.False(e.ActiveSelf));
        // Two more seconds would let a tween that survived the hide write digits or grow a star
        // again.
        _w.Seconds(2f);
        Assert.Equal("", Popup.m_perfectAmountText!.Value);
        Assert.All(Popup.m_listStars, s => Assert.Equal(Vector3.Zero, s.Transform.LocalScale));
    }

    [Fact]
    public void The_rating_prompt_comes_over_every_third_finish_until_the_player_has_rated()
    {
        var shownAt = new List<int>();
        for (int finish = 1; finish <= 7; finish++)
        {
            // Finishes 3 and 6 are the multiples of three. Setting the rated flag at 5 has to
            // suppress the prompt at 6, which leaves only 3 in the list.
            if (finish == 5) _w.Controller.RateUs = 1;
            Finish(1, 0, 0, 100, 1);
            _w.CloseInterstitial();
            _w.Seconds(0.35f);
            if (Screen<RateUs>().m_contentCanvas!.SceneObject.ActiveSelf) shownAt.Add(finish);
            // Both popups are closed and given time to fade, so the next round does not find the
            // prompt still open from this one.
            Screen<RateUs>().Hide();
            Popup.Hide();
            _w.Seconds(0.35f);
        }

        Assert.Equal([3], shownAt);
    }

    [Fact]
    public void Home_goes_to_the_menu_and_replay_goes_home_first()
    {
        Finish(1, 0, 0, 100, 1);
        _w.Press("MainCanvas/FinishedPopup/Content/HomeButton");
        Assert.Equal(["home"], _events);
        Assert.True(Screen<UIMainMenu>().m_content!.ActiveSelf);

        Finish(1, 0, 0, 100, 1);
        _w.Press("MainCanvas/FinishedPopup/Content/ReplayButton");
        // The list still holds the home of the first press; the replay press adds home and then
        // replay. Only that press moves the replay counter, which therefore stands at 1.
        Assert.Equal(["home", "home", "replay"], _events);
        Assert.Equal(1f, _w.Controller.ReplayCount);
        Assert.NotNull(Screen<UIGame>().m_loadingPanel);
    }
}
