/*
 * Checks the advert and analytics services against a stepped TestWorld. The advert tests build the
 * service with short, known durations in a chosen mode, then count frames to land just before or
 * after a load, skip or end time. Results arrive through events and callbacks collected in lists.
 * The analytics tests run the readiness check, which answers some frames later, and then write
 * events to a file in the temporary folder.
 */
using Beatstair.Engine.Services;
using Beatstair.Engine.Tests.Scenes;

namespace Beatstair.Engine.Tests.Services;

public class AdvertServiceTests
{
    private static (TestWorld w, AdvertService ads) Make(AdsMode mode)
    {
        var w = new TestWorld();
        // At 60 frames per second these are 30 frames to load a card, 60 to load a video, 180 for
        // its length and 60 until it can be skipped.
        var ads = new AdvertService(mode) { InterstitialLoadSeconds = 0.5f, VideoLoadSeconds = 1f, VideoLength = 3f, VideoSkipAfter = 1f };
        // Hooks the service into the end of the frame so that w.Frames moves its timers on. The
        // caller owns the returned world and has to dispose of it.
        w.World.EndOfFrame.Add(ads);
        return (w, ads);
    }

    [Theory]
    [InlineData(AdsMode.House, "loaded")]
    [InlineData(AdsMode.Fail, "failed:No fill from the house advert service")]
    [InlineData(AdsMode.Off, "")]
    public void InterstitialLoadsInTheBackgroundAndReportsBySetting(AdsMode mode, string expected)
    {
        var (w, ads) = Make(mode);
        using var _ = w;
        var events = new List<string>();
        var ad = ads.CreateInterstitial("card");
        ad.OnAdLoaded += () => events.Add("loaded");
        ad.OnAdFailedToLoad += m => events.Add("failed:" + m);
        ad.LoadAd(ads.BuildRequest());
        // 20 frames are 0.33 s, short of the 0.5 s load time; the next 20 bring it to 0.67 s. The
        // silence before then shows that even a failure is reported after the wait.
        w.Frames(20);
        Assert.Empty(events);
        w.Frames(20);
        // With the service off, neither event is raised, so the joined text stays empty.
        Assert.Equal(expected, string.Join(",", events));
        Assert.Equal(mode == AdsMode.House, ad.IsLoaded());
    }

    [Fact]
    public void InterstitialShowsUntilClosedOrItsLengthRunsOut()
    {
        var (w, ads) = Make(AdsMode.House);
        using var _ = w;
        var ad = ads.CreateInterstitial("card");
        int closed = 0;
        ad.OnAdClosed += () => closed++;
        ad.LoadAd(ads.BuildRequest());
        w.Frames(40);
        ad.Show();
        Assert.Equal(AdvertKind.Interstitial, ads.Showing?.Kind);
        // Showing uses up the loaded advert; another LoadAd would be needed before the next Show.
        Assert.False(ad.IsLoaded());
        Assert.True(ads.Close());
        Assert.Null(ads.Showing);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void VideoBecomesReadyThenFinishesOrIsSkipped()
    {
        var (w, ads) = Make(AdsMode.House);
        using var _ = w;
        Assert.False(ads.IsReady("video"));
        ads.InitializeVideo("game", testMode: true);
        w.Frames(30);
        Assert.False(ads.IsReady("video"));
        // Makes 61 frames in all, one more than the 60 of the load time, so that rounding in the
        // summed steps cannot leave it short.
        w.Frames(31);
        Assert.True(ads.IsReady("video"));
        Assert.False(ads.IsReady("other"));

        var results = new List<ShowResult>();
        ads.Show("video", results.Add);
        Assert.False(ads.Skip()); // not before the skip button appears
        w.Frames(61);
        Assert.True(ads.Showing!.CanSkip);
        Assert.True(ads.Skip());
        Assert.Equal([ShowResult.Skipped], results);

        // Shown again straight after the skip, with no new wait for loading. This time it runs for
        // 181 frames, just past its 180, and ends as Finished.
        ads.Show("video", results.Add);
        w.Frames(181);
        Assert.Equal([ShowResult.Skipped, ShowResult.Finished], results);
        Assert.Null(ads.Showing);
    }

    [Theory]
    [InlineData(AdsMode.Fail, true)]
    [InlineData(AdsMode.Off, false)]
    public void FailAndOffModes(AdsMode mode, bool readyButFails)
    {
        var (w, ads) = Make(mode);
        using var _ = w;
        ads.InitializeVideo("game", true);
        w.Frames(120);
        // In Fail mode the video claims to be ready and fails when shown; in Off mode it is not
        // ready at all. Show answers with Failed in both, so a caller waiting for the callback is
        // not left hanging.
        Assert.Equal(readyButFails, ads.IsReady("video"));
        var results = new List<ShowResult>();
        ads.Show("video", results.Add);
        w.Frames(1);
        Assert.Equal([ShowResult.Failed], results);
        Assert.Null(ads.Showing);
    }
}

public class AnalyticsServiceTests
{
    [Fact]
    public void ReadinessThenEventsAsJsonLines()
    {
        using var w = new TestWorld();
        var dir = Directory.CreateTempSubdirectory("beatstair-analytics");
        try
        {
            // The clock is passed in and fixed, which lets the whole JSON line be compared, time
            // included.
            var service = new AnalyticsService(Path.Combine(dir.FullName, "events.jsonl"), () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
            AnalyticsStatus? status = null;
            var op = service.CheckAndFixDependencies(s => status = s);
            // The callback must not run inside the call; the answer comes while the frames below
            // are stepped.
            Assert.Null(status);
            w.Frames(2);
            Assert.True(op.IsDone);
            Assert.Equal(AnalyticsStatus.Available, status);
            // Set before the event is logged, so the id appears in that event's line.
            service.SetUserId("player");
            service.LogEvent("level_pass_fail", ("fail", "Neon Drive_12"));
            var line = Assert.Single(service.ReadEventLines());
            Assert.Equal("{\"time\":\"2026-01-02T03:04:05.0000000Z\",\"name\":\"level_pass_fail\",\"parameters\":{\"fail\":\"Neon Drive_12\"},\"userId\":\"player\"}", line);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void AnUnwritableEventFileIsReportedAsUnavailable()
    {
        using var w = new TestWorld();
        // A plain file stands where the service needs a folder, so the event file cannot be
        // created whatever rights the account has.
        var blocker = Path.GetTempFileName();
        try
        {
            var service = new AnalyticsService(Path.Combine(blocker, "events.jsonl"));
            AnalyticsStatus? status = null;
            service.CheckAndFixDependencies(s => status = s);
            w.Frames(2);
            Assert.NotEqual(AnalyticsStatus.Available, status);
            service.LogEvent("view_ads", ("eventName", "x")); // logged, not thrown
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
