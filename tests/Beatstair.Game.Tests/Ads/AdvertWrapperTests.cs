/*
 * Tests the components that stand between the game and the advert and analytics services: Admob
 * for interstitials, TarnAds for videos and FirebaseAnalytic for events. The constructor gives a
 * world its services, a test adds a component to a scene object, and frames are stepped until it
 * has started or loaded. Results are read from the service side, as the advert now showing or the
 * lines of the event file, and from the components' own fields and events. A test that needs a
 * failing service must replace it before it adds the component.
 */
using System.Text.Json;
using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Services;
using Beatstair.Game.Ads;
using GameConfig = Beatstair.Game.Config.GameConfig;

namespace Beatstair.Game.Tests.Ads;

public class AdvertWrapperTests : IDisposable
{
    private readonly World _world;
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so tests share neither
    /// this directory nor the world.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("beatstair-ads").FullName;

    public AdvertWrapperTests()
    {
        _world = new World(new WorldOptions { AssetsRoot = _dir });
        // The short load times let a dozen frames cover a load.
        _world.Adverts = new AdvertService(AdsMode.House) { InterstitialLoadSeconds = 0.1f, VideoLoadSeconds = 0.1f };
        _world.Analytics = new AnalyticsService(Path.Combine(_dir, "events.jsonl"));
    }

    public void Dispose()
    {
        // The world is shut down and disposed before the directory is deleted, because its event
        // file lies in there.
        _world.Shutdown();
        _world.Dispose();
        Directory.Delete(_dir, true);
    }

    private void Frames(int n)
    {
        FrameStepper.Frames(_world, n);
    }

    /// <summary>
    /// Returns an Admob whose first interstitial is ready. The pacing number is set before the
    /// component is added, so it is in place when the component starts.
    /// </summary>
    private Admob StartAdmob(int numberToShow)
    {
        var admob = new SceneObject("Admob").AddComponent(new Admob { m_NumberToShow = numberToShow });
        Frames(12); // start, then the first interstitial loads
        Assert.True(admob.m_AdsView!.IsLoaded());
        return admob;
    }

    /// <summary>Shows of ten requests in a row, each made with a loaded interstitial (closed at once).</summary>
    private List<int> ShownRequests(Admob admob)
    {
        var shown = new List<int>();
        for (int request = 1; request <= 10; request++)
        {
            // A request that is held back leaves Showing null, and its number is left out of the
            // list.
            admob.ShowAds();
            if (_world.Adverts!.Showing is not null)
            {
                shown.Add(request);
                _world.Adverts.Close();
            }
            // The wait also follows a request that showed nothing, so a gap in the list comes from
            // the pacing and not from an advert still loading.
            Frames(12); // the next interstitial loads after the close
        }
        return shown;
    }

    /// <summary>
    /// With 3, one request is shown and the next two are held back, which gives 1, 4, 7 and 10;
    /// with 1 none is held back.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(3, new[] { 1, 4, 7, 10 })]
    public void InterstitialRequestsArePacedByNumberToShow(int numberToShow, int[] expected)
    {
        var admob = StartAdmob(numberToShow);
        Assert.Equal(expected, ShownRequests(admob));
    }

    [Fact]
    public void AFailedLoadIsRememberedAndTheNextRequestReloads()
    {
        // This service fails its loads. It takes the place of the constructor's before Admob is
        // added, so the first load already fails.
        _world.Adverts = new AdvertService(AdsMode.Fail) { InterstitialLoadSeconds = 0.1f };
        var admob = new SceneObject("Admob").AddComponent(new Admob());
        Frames(12);
        Assert.True(admob.m_IsAdLoadFailed);
        var first = admob.m_AdsView;
        // The request shows nothing but starts over with a new view, which is why the view from
        // before is kept for the comparison.
        admob.ShowAds();
        Assert.Null(_world.Adverts.Showing);
        Assert.NotSame(first, admob.m_AdsView);
    }

    [Fact]
    public void VideoResultsReachTheirEvents()
    {
        var tarn = new SceneObject("TarnAds").AddComponent<TarnAds>();
        var events = new List<string>();
        tarn.OnAdsSuccess += () => events.Add("success");
        tarn.OnAdsSkip += () => events.Add("skip");
        tarn.OnAdsFail += () => events.Add("fail");
        // A request before InitializeVideo raises no event, not even the fail one. The single
        // "success" at the end also shows that it was not kept and played later.
        tarn.OnRunAds(); // not initialised: not ready
        Frames(2);
        Assert.Empty(events);
        _world.Adverts!.InitializeVideo("game", true);
        Frames(10);
        tarn.OnRunAds();
        // Long enough for the video to run to its end, which is what raises the success event.
        Frames(60 * 16);
        Assert.Equal(["success"], events);
    }

    [Fact]
    public void AnalyticsEventsCarryTheirParameterText()
    {
        var analytics = new SceneObject("FirebaseAnalytic").AddComponent<FirebaseAnalytic>();
        Frames(3);
        Assert.True(analytics.m_firebaseInitialized);
        // The values are joined with underscores into one text: song and number for a pass or a
        // loss, song and the two further texts for an advert view. A zero is written out, as in
        // "Neon Drive_0". The file keeps the order of the calls.
        analytics.EventLose("Neon Drive", 12);
        analytics.EventPass("Neon Drive", 0);
        analytics.EventViewAds("Neon Drive", "Revive", "GameOver");
        var lines = _world.Analytics!.ReadEventLines();
        Assert.Equal(3, lines.Count);
        Assert.Contains("\"name\":\"level_pass_fail\",\"parameters\":{\"fail\":\"Neon Drive_12\"}", lines[0]);
        Assert.Contains("\"parameters\":{\"pass\":\"Neon Drive_0\"}", lines[1]);
        Assert.Contains("\"name\":\"view_ads\",\"parameters\":{\"eventName\":\"Neon Drive_Revive_GameOver\"}", lines[2]);
    }

    /// <summary>
    /// Adds the component and steps three frames, by which its set-up has run. Replace the world's
    /// service before this call, not after it.
    /// </summary>
    private FirebaseAnalytic StartAnalytics()
    {
        var analytics = new SceneObject("FirebaseAnalytic").AddComponent<FirebaseAnalytic>();
        Frames(3);
        return analytics;
    }

    /// <summary>
    /// Turns an operation's name into a call with fixed arguments. The values expected in the
    /// theory below are built from these arguments, so the two must change together. An unknown
    /// name throws, so a wrong row cannot pass by sending nothing.
    /// </summary>
    private static void Send(FirebaseAnalytic analytics, string operation)
    {
        switch (operation)
        {
            case nameof(FirebaseAnalytic.EventPass): analytics.EventPass("Neon Drive", 3); break;
            case nameof(FirebaseAnalytic.EventLose): analytics.EventLose("Neon Drive", 12); break;
            case nameof(FirebaseAnalytic.EventQuitCanel): analytics.EventQuitCanel("Neon Drive"); break;
            case nameof(FirebaseAnalytic.EventPlaySong): analytics.EventPlaySong(7); break;
            case nameof(FirebaseAnalytic.EventViewAds): analytics.EventViewAds("Neon Drive", "ViewToTry", "MainMenu"); break;
            default: throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// A row is the operation, the event's name, and the name and value of its parameter.
    /// EventPlaySong uses the song number for both, so 7 gives a parameter "7" with the value "7".
    /// </summary>
    [Theory]
    [InlineData(nameof(FirebaseAnalytic.EventPass), "level_pass_fail", "pass", "Neon Drive_3")]
    [InlineData(nameof(FirebaseAnalytic.EventLose), "level_pass_fail", "fail", "Neon Drive_12")]
    [InlineData(nameof(FirebaseAnalytic.EventQuitCanel), "level_pass_fail", "quitLevel", "Neon Drive")]
    [InlineData(nameof(FirebaseAnalytic.EventPlaySong), "level_pass_fail", "7", "7")]
    [InlineData(nameof(FirebaseAnalytic.EventViewAds), "view_ads", "eventName", "Neon Drive_ViewToTry_MainMenu")]
    public void EachEventOperationSendsOneEventWithItsOneParameter(string operation, string name, string parameter, string value)
    {
        var analytics = StartAnalytics();

        Send(analytics, operation);

        // Assert.Single hands back the one line and fails on none or several, so an event sent
        // twice is caught here; the parameters are checked the same way.
        using var line = JsonDocument.Parse(Assert.Single(_world.Analytics!.ReadEventLines()));
        Assert.Equal(name, line.RootElement.GetProperty("name").GetString());
        var only = Assert.Single(line.RootElement.GetProperty("parameters").EnumerateObject());
        Assert.Equal((parameter, value), (only.Name, only.Value.GetString()));
        Assert.Equal(GameConfig.m_analyticsUserId, line.RootElement.GetProperty("userId").GetString());
    }

    /// <summary>
    /// Checks the set-up from both sides: the status and flag the component keeps, and the values
    /// the service has received.
    /// </summary>
    [Fact]
    public void TheSetUpGivesTheServiceItsCollectionPropertyUserIdAndTimeout()
    {
        var analytics = StartAnalytics();

        var service = _world.Analytics!;
        Assert.Equal(AnalyticsStatus.Available, analytics.m_dependencyStatus);
        Assert.True(analytics.m_firebaseInitialized);
        Assert.True(service.CollectionEnabled);
        Assert.Equal("Google", service.UserProperties["sign_up_method"]);
        Assert.Equal(GameConfig.m_analyticsUserId, service.UserId);
        Assert.Equal(TimeSpan.FromMinutes(30), service.SessionTimeout);
    }

    [Fact]
    public void WithTheServiceUnavailableNothingIsSetUpAndEventsStillReachIt()
    {
        // A plain file stands where the event file's directory would have to be, so the service
        // cannot write there.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        _world.Analytics = new AnalyticsService(Path.Combine(blocker, "events.jsonl"));
        // The capture and the expected error have to be in place before the component starts, as
        // the set-up logs the error.
        using var log = Log.Capture();
        _world.ExpectError("Could not resolve all Firebase dependencies: ");

        var analytics = StartAnalytics();
        // The component passes the event on although its set-up failed; the service then logs that
        // it was not written.
        analytics.EventLose("Neon Drive", 12);

        Assert.False(analytics.m_firebaseInitialized);
        Assert.NotEqual(AnalyticsStatus.Available, analytics.m_dependencyStatus);
        // The user id stays null because the set-up stops before handing anything to the service.
        Assert.Null(_world.Analytics.UserId);
        Assert.Contains("Could not resolve all Firebase dependencies: " + analytics.m_dependencyStatus, log.Lines);
        Assert.Contains(log.Lines, l => l.Contains("event 'level_pass_fail' not written"));
    }

    [Fact]
    public void InsideTheEditorNoEventIsSent()
    {
        var analytics = StartAnalytics();
        // Set after a normal set-up, so it is this flag that holds the events back and not a
        // missing service.
        analytics.InEditor = true;
        foreach (var operation in new[] { nameof(FirebaseAnalytic.EventPass), nameof(FirebaseAnalytic.EventLose),
            nameof(FirebaseAnalytic.EventQuitCanel), nameof(FirebaseAnalytic.EventPlaySong), nameof(FirebaseAnalytic.EventViewAds) })
            Send(analytics, operation);
        // The login is not among the operations Send knows, so it is called by itself. The empty
        // file also shows that the set-up writes no event.
        analytics.AnalyticsLogin();

        Assert.Empty(_world.Analytics!.ReadEventLines());
    }
}
