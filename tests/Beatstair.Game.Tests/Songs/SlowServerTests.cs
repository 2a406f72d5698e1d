using Beatstair.Engine.Net;
using Beatstair.Engine.Platform;
using Beatstair.Engine.UI;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Tests.Songs;

/// <summary>A song server that answers, but slowly: the game's frames go on at their fixed step meanwhile, the
/// menu answers presses, and quitting stops the download instead of waiting for it.</summary>
public sealed class SlowServerTests : IDisposable
{
    /// <summary>Far slower than any test lasts: a kilobyte at this pace takes minutes.</summary>
    private static readonly TimeSpan ByteEvery = TimeSpan.FromMilliseconds(250);

    /// <summary>Long enough that a request cannot end by its timeout while a case runs, even on a busy machine.</summary>
    private static readonly WebRequestSettings PatientTimeouts = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        RequestTimeout = TimeSpan.FromSeconds(30),
    };

    private readonly CatalogueScenario _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>Slow answers after a first good start, each with the request left hanging.</summary>
    private static readonly Dictionary<string, Action<CatalogueScenario>> SlowServers = new()
    {
        ["the song list a byte at a time"] = s => s.Server.Serve(CatalogueScenario.ListPath,
            Answer.Trickle(System.Text.Encoding.UTF8.GetBytes(JsonHelper.ToJson(new[] { s.Served("alpha", 2) })), ByteEvery)),
        ["a new package a byte at a time"] = s =>
        {
            s.ServeList(s.Served("alpha", 2), s.Served("beta", 1));
            s.Server.Serve(CatalogueScenario.PackagePath("alpha", 2), Answer.Trickle(TestPackages.Good(4f), ByteEvery));
        },
        ["two new packages a byte at a time"] = s =>
        {
            s.ServeList(s.Served("alpha", 2), s.Served("beta", 2));
            s.Server.Serve(CatalogueScenario.PackagePath("alpha", 2), Answer.Trickle(TestPackages.Good(4f), ByteEvery));
            s.Server.Serve(CatalogueScenario.PackagePath("beta", 2), Answer.Trickle(TestPackages.Good(5f), ByteEvery));
        },
        ["a new package that stalls after its first bytes"] = s =>
        {
            s.ServeList(s.Served("alpha", 2), s.Served("beta", 1));
            s.Server.Serve(CatalogueScenario.PackagePath("alpha", 2), Answer.Stall());
        },
    };

    public static TheoryData<string> SlowCases => new(SlowServers.Keys);

    [Theory]
    [MemberData(nameof(SlowCases))]
    public void Frames_go_on_the_menu_answers_and_quitting_stops_the_download(string name)
    {
        _s.StartWithVersionOneStored();
        var before = _s.Game.Snapshot();
        SlowServers[name](_s);
        _s.Game.WebRequests = PatientTimeouts;
        using var log = Log.Capture();

        _s.Game.StartFor(_s.ListUrl, 60);

        var world = _s.Game.World;
        Assert.Equal(60, world.Time.FrameCount);
        Assert.DoesNotContain(log.Lines, l => l.Contains("failed") || l.Contains("no complete answer") || l == "Ok");
        Assert.True(_s.Game.IsLoading, "the catalogue's run ended, so the slow answer did not keep it waiting");

        // The menu is live: the settings open while the download is under way.
        var settings = UiSystem.FindPressTarget(world, "MainCanvas/UIMainMenu/Content/Header/SettingsButton");
        Assert.True(settings is { CanPress: true }, "the settings button cannot be pressed");
        settings.Press();
        _s.Game.Frames(30);
        Assert.True(GameWorld.Screen<Setting>().SceneObject.ActiveInHierarchy, "the settings did not open");
        Assert.Equal(90, world.Time.FrameCount);
        Assert.True(_s.Game.IsLoading);

        _s.Game.Quit();

        Assert.Contains("Quitting: 1 web request(s) under way stopped", log.Lines);
        // Bounded far past what stopping takes; what is checked is that it ends, not how fast.
        Assert.True(SpinWait.SpinUntil(() => world.WebRequestsUnderWay.Count == 0, TimeSpan.FromSeconds(20)), "the stopped request never ended");
        Assert.Equal(before, _s.Game.Snapshot());
    }
}
