using System.Globalization;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Config;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Endings;

/// <summary>The player's lives and stars: stored values, the first-start grant, the time-away credit, the
/// running clock, pause and quit. Every moment comes from a clock the test moves.</summary>
public sealed class LivesTests : IDisposable
{
    private readonly GameWorld _game = new();
    private readonly ManualClock _clock = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Tests pass literal keys here, so a renamed key, which would lose players' saved values,
    /// makes them fail.
    /// </summary>
    private static int Stored(string key) => Prefs.Store.GetInt(key);

    /// <summary>
    /// The grant needs both zero daily lives and zero quits, so the default of one quit rules it
    /// out whatever daily value is stored.
    /// </summary>
    private static void StoreLives(int daily, int total, int quits = 1)
    {
        Prefs.Store.SetInt(GameConfig.m_dailyLifeKey, daily);
        Prefs.Store.SetInt(GameConfig.m_totalLifeKey, total);
        Prefs.Store.SetInt(GameConfig.m_keyFirstTime, quits);
    }

    /// <summary>
    /// The same form the controller stores: the date's 64-bit binary value as culture-independent
    /// text.
    /// </summary>
    private static void StoreLastTime(DateTime time) =>
        Prefs.Store.SetString(GameConfig.m_keyTime, time.ToBinary().ToString(CultureInfo.InvariantCulture));

    /// <summary>The controller's creation step runs as it is added to the scene.</summary>
    private static PlayerController NewController() => new SceneObject("PlayerController").AddComponent<PlayerController>();

    private static (int daily, int total) Lives(PlayerController pc) => (pc.DailyLife, pc.TotalLife);

    [Theory]
    [InlineData(0, 0, 20, 20)] // a first start
    [InlineData(0, 1, 0, 0)] // no daily lives left after an earlier quit: no grant
    [InlineData(3, 0, 3, 0)] // daily lives stored before the first quit: no grant
    public void The_first_start_alone_grants_twenty_lives(int daily, int quits, int expectedDaily, int expectedTotal)
    {
        // The first row writes nothing, so it covers keys that are absent and not keys stored as
        // zero.
        if (daily != 0 || quits != 0) StoreLives(daily, 0, quits);

        var pc = NewController();

        Assert.Equal((expectedDaily, expectedTotal), Lives(pc));
        // This value counts quits, so creating a controller must leave it unchanged.
        Assert.Equal(quits, pc.LifeFirstTime);
    }

    [Fact]
    public void A_first_start_stores_the_present_moment_and_starts_the_clock()
    {
        var pc = NewController();

        // Reads the text back into a date, which proves that the stored form can be restored
        // without loss.
        Assert.Equal(_clock.Now, DateTime.FromBinary(long.Parse(pc.LastTime, CultureInfo.InvariantCulture)));
        Assert.Equal(_clock.Now.ToBinary().ToString(CultureInfo.InvariantCulture), Prefs.Store.GetString("lasttimekey8"));
        Assert.Equal(_clock.Now.AddMinutes(10), pc.compareTime);
        Assert.Equal(TimeSpan.FromMinutes(10), pc.addMin);
        Assert.False(pc.m_isPause);
        Assert.Equal(20, Stored("lifekey8"));
        Assert.Equal(20, Stored("totallifekey8"));
    }

    /// <summary>Lives for the time since the last quit: one per whole ten minutes of the full difference, up to
    /// 30 daily lives; the lives beyond the daily ones stay; time that went backwards counts for nothing.</summary>
    [Theory]
    [InlineData(25, 5, 5, 7, 7)]
    [InlineData(85, 5, 5, 13, 13)] // 1 hour 25 minutes: eight periods
    [InlineData(120, 5, 5, 17, 17)] // 2 hours: twelve periods
    [InlineData(120, 25, 25, 30, 30)] // twelve periods, filled up to the cap
    [InlineData(120, 25, 40, 30, 45)] // the ten lives beyond the daily ones are kept
    [InlineData(20, 28, 28, 30, 30)] // 28 + 2 reaches the cap: the fill-up branch
    [InlineData(600, 30, 30, 30, 30)]
    [InlineData(9.99, 5, 5, 5, 5)]
    [InlineData(10, 5, 5, 6, 6)]
    [InlineData(0, 5, 5, 5, 5)]
    [InlineData(-15, 5, 5, 5, 5)] // clock set back 15 minutes
    [InlineData(-3 * 24 * 60, 5, 5, 5, 5)] // clock set back three days
    [InlineData(20 * 365 * 24 * 60, 5, 9, 30, 34)] // twenty years away
    [InlineData(25, 5, int.MaxValue, 7, int.MaxValue)] // a total edited to the largest integer stays there
    [InlineData(120, 25, int.MaxValue, 30, int.MaxValue)]
    [InlineData(120, 25, int.MaxValue - 2, 30, int.MaxValue)]
    [InlineData(25, int.MaxValue, int.MaxValue, 30, 30)] // daily lives edited to the largest integer: filled down to the cap
    [InlineData(25, int.MinValue, int.MinValue, int.MinValue + 2, int.MinValue + 2)]
    public void Time_away_credits_one_life_per_ten_whole_minutes(double minutesAway, int daily, int total, int expectedDaily, int expectedTotal)
    {
        // For 85 minutes, eight whole periods fit and 5 + 8 = 13. For twenty years, the daily
        // lives stop at 30 and the 9 - 5 = 4 lives beyond them are added back, giving 34.
        StoreLives(daily, total);
        // A negative number of minutes stores a moment in the future, which is how a clock set
        // back looks to the controller.
        StoreLastTime(_clock.Now.AddMinutes(-minutesAway));

        var pc = NewController();

        Assert.Equal((expectedDaily, expectedTotal), Lives(pc));
        // The next period starts now, so minutes left over from the time away are dropped and not
        // carried into it.
        Assert.Equal(_clock.Now.AddMinutes(10), pc.compareTime);
    }

    [Fact]
    public void The_time_away_is_logged_in_whole_minutes()
    {
        StoreLives(5, 5);
        // Over two hours and with half a minute to spare: the log must show 125, the whole
        // difference in minutes with the fraction cut off.
        var then = _clock.Now.AddMinutes(-125.5);
        StoreLastTime(then);
        using var log = Log.Capture();

        // The controller is not kept, because its creation step alone writes the three lines.
        NewController();

        Assert.Equal(
            [
                "Current Time: " + _clock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                "Old Time: " + then.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                "Difference Time: 125",
            ],
            log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")] // beyond 64 bits
    [InlineData("9223372036854775807")] // 64 bits, but no date
    public void A_stored_time_that_is_not_one_credits_nothing_and_keeps_the_lives(string stored)
    {
        // Created before the bad text is stored, so that the creation step does not meet it and
        // CaculateTime can be tested alone.
        var pc = NewController();
        StoreLives(5, 8);
        Prefs.Store.SetString(GameConfig.m_keyTime, stored);
        // Moves the clock away from the creation moment; otherwise the compareTime check could
        // pass on the value set at creation.
        _clock.AdvanceMinutes(3);
        using var log = Log.Capture();

        pc.CaculateTime();

        Assert.Equal((5, 8), Lives(pc));
        Assert.Equal(_clock.Now.AddMinutes(10), pc.compareTime);
        Assert.Contains(log.Lines, l => l.Contains($"('{stored}') is not a time"));
        Assert.Contains("Difference Time: 0", log.Lines);
        // The unreadable text is left in the store, since crediting time does not write the last
        // moment.
        Assert.Equal(stored, pc.LastTime);
    }

    [Fact]
    public void The_fill_up_tells_the_total_twice_first_with_the_daily_lives_taken_off()
    {
        // The controller must exist before CaculateTime so that the test can subscribe; the 20
        // lives granted here are then overwritten.
        var pc = NewController();
        StoreLives(25, 40);
        StoreLastTime(_clock.Now.AddHours(-2));
        var told = new List<int>();
        pc.onHealthUpdated += told.Add;

        pc.CaculateTime();

        // Two hours are twelve periods and 25 + 12 passes 30. The total is first set to 40 - 25 =
        // 15, then to 15 + 30 = 45, so listeners briefly see the lower number.
        Assert.Equal([15, 45], told);
    }

    [Fact]
    public void The_running_clock_adds_a_life_every_ten_minutes_up_to_thirty()
    {
        // The total starts three above the daily lives and must keep that distance, as both rise
        // together.
        StoreLives(28, 31);
        StoreLastTime(_clock.Now);
        var pc = NewController();
        using var log = Log.Capture();

        _clock.AdvanceMinutes(9.99);
        pc.IncreaseLife();
        Assert.Equal((28, 31), Lives(pc));

        // Together with the 9.99 minutes this makes exactly ten, so a life is due at compareTime
        // itself and not only after it.
        _clock.AdvanceMinutes(0.01);
        pc.IncreaseLife();
        Assert.Equal((29, 32), Lives(pc));
        Assert.Equal(_clock.Now.AddMinutes(10), pc.compareTime);
        Assert.Equal(["29"], log.Lines);

        _clock.AdvanceMinutes(10);
        pc.IncreaseLife();
        _clock.AdvanceMinutes(10);
        // The daily lives are already 30 here, so neither count changes and no third line is
        // logged.
        pc.IncreaseLife();
        Assert.Equal((30, 33), Lives(pc));
        // At the cap the clock still restarts every ten minutes.
        Assert.Equal(_clock.Now.AddMinutes(10), pc.compareTime);
        Assert.Equal(["29", "30"], log.Lines);
    }

    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(40, 41)]
    public void The_running_clock_holds_a_total_at_the_largest_integer(int total, int expectedTotal)
    {
        StoreLives(28, total);
        StoreLastTime(_clock.Now);
        var pc = NewController();

        _clock.AdvanceMinutes(10);
        pc.IncreaseLife();

        Assert.Equal((29, expectedTotal), Lives(pc));
        Assert.Equal(expectedTotal, Stored(GameConfig.m_totalLifeKey));
    }

    [Fact]
    public void A_clock_set_back_while_running_restarts_the_period_from_then()
    {
        StoreLives(5, 5);
        StoreLastTime(_clock.Now);
        var pc = NewController();

        // The old mark now lies 70 minutes ahead. Without a restart the player would wait that
        // long for a life; with it, the wait is ten minutes.
        _clock.AdvanceMinutes(-60);
        pc.IncreaseLife();
        Assert.Equal(_clock.Now.AddMinutes(10), pc.compareTime);
        Assert.Equal((5, 5), Lives(pc));

        _clock.AdvanceMinutes(10);
        pc.IncreaseLife();
        Assert.Equal((6, 6), Lives(pc));
    }

    [Fact]
    public void Minimising_stops_the_clock_and_restoring_credits_the_time_away()
    {
        StoreLives(5, 5);
        StoreLastTime(_clock.Now);
        var pc = NewController();
        _clock.AdvanceMinutes(4);
        using var log = Log.Capture();

        // The pause is checked after a frame has run; the clock stands still during frames, so Now
        // is still the moment that was stored.
        _game.World.SetAppPaused(true);
        _game.Frames();
        var pausedAt = _clock.Now;
        Assert.True(pc.m_isPause);
        Assert.Equal(pausedAt.ToBinary().ToString(CultureInfo.InvariantCulture), pc.LastTime);
        Assert.Equal("Saving after pause : " + pausedAt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), log.Lines[^1]);

        _clock.AdvanceMinutes(25);
        // The old mark has long passed, but a paused controller must add nothing, or the same
        // minutes would be credited again on resume.
        pc.IncreaseLife();
        Assert.Equal((5, 5), Lives(pc));

        _game.World.SetAppPaused(false);
        _game.Frames();
        Assert.False(pc.m_isPause);
        Assert.Contains("----------------Unpause-------------", log.Lines);
        Assert.Contains("Difference Time: 25", log.Lines);
        // The 25 minutes away hold two whole periods, so both counts go from 5 to 7.
        Assert.Equal((7, 7), Lives(pc));
        // The clock restarts at the resume: the minutes before the pause do not count toward the next life.
        Assert.Equal(_clock.Now.AddMinutes(10), pc.compareTime);
        // The pause moment stays stored; only a pause or a quit changes it.
        Assert.Equal(pausedAt.ToBinary().ToString(CultureInfo.InvariantCulture), pc.LastTime);
    }

    [Fact]
    public void A_quit_counts_and_stores_its_moment_so_the_next_start_credits_the_time_away()
    {
        var pc = NewController();
        _clock.AdvanceMinutes(7);
        using (var log = Log.Capture())
        {
            // Destroying the controller's object stands for the quit, which raises the quit count
            // and stores the moment.
            SceneObject.Destroy(pc.SceneObject);
            _game.Frames();
            Assert.Contains("Saving after quit : " + _clock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), log.Lines);
        }
        Assert.Equal(1, Stored("firsttimekey8"));
        Assert.Equal(_clock.Now.ToBinary().ToString(CultureInfo.InvariantCulture), Prefs.Store.GetString("lasttimekey8"));

        _clock.AdvanceMinutes(25);
        var next = NewController();

        // The 20 lives of the first start plus two periods make 22; the stored quit keeps the
        // second start from granting another 20.
        Assert.Equal((22, 22), Lives(next));
        Assert.Equal(1, next.LifeFirstTime);
    }

    [Fact]
    public void Stars_and_total_lives_tell_their_new_value_and_daily_lives_tell_nothing()
    {
        var pc = NewController();
        var stars = new List<int>();
        var lives = new List<int>();
        pc.onCoinUpdated += stars.Add;
        pc.onHealthUpdated += lives.Add;

        pc.Star = 7;
        // Reads the stored 7 and writes 5, so listeners get the resulting value and not the
        // change.
        pc.Star -= 2;
        pc.TotalLife = 3;
        // Stored like the others but announced to nobody, so the list of lives holds only the
        // total's 3.
        pc.DailyLife = 9;

        Assert.Equal([7, 5], stars);
        Assert.Equal([3], lives);
        Assert.Equal(5, Stored("starkey1"));
        Assert.Equal(3, Stored("totallifekey8"));
        Assert.Equal(9, Stored("lifekey8"));
    }

    [Fact]
    public void Every_read_goes_to_the_store()
    {
        var pc = NewController();

        // Written past the controller after its creation, so a value it had cached would show as
        // stale. Four different numbers also reveal two keys that were swapped.
        Prefs.Store.SetInt("starkey1", 11);
        Prefs.Store.SetInt("totallifekey8", 12);
        Prefs.Store.SetInt("lifekey8", 13);
        Prefs.Store.SetInt("firsttimekey8", 14);

        Assert.Equal((11, 12, 13, 14), (pc.Star, pc.TotalLife, pc.DailyLife, pc.LifeFirstTime));
    }
}
