using Beatstair.Engine.Services;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.InGame;
using static Beatstair.Game.Tests.UI.ScreenWorld;

namespace Beatstair.Game.Tests.UI;

/// <summary>A level popup that is going away takes no more presses, so a second Replay or Home in its shrink
/// does nothing; shown again, it takes them again. And replays that wait together lay out one map, not one each.</summary>
public sealed class ClosingPopupTests : IDisposable
{
    private readonly ScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>The popup a path leads into, opened and stepped until its buttons are up.</summary>
    private void Open(string path)
    {
        if (path.Contains("Pause")) Screen<Pause>().Show();
        else if (path.Contains("GameOver")) Screen<GameOverPopup>().Show();
        else Screen<FinishedPopup>().Show(100, 1);
        _w.Seconds(1.6f);
        if (_w.Adverts.Showing is { Kind: AdvertKind.Interstitial }) _w.Press("AdvertCanvas/Interstitial/CloseButton");
        _w.Frames();
    }

    private bool CanPress(string path) => UiSystem.FindPressTarget(_w.World, path)!.CanPress;

    public static TheoryData<string, string> Closings => new()
    {
        { "MainCanvas/Pause/Content/ReplayButton", "MainCanvas/Pause/Content/HomeButton" },
        { "MainCanvas/Pause/Content/HomeButton", "MainCanvas/Pause/Content/ReplayButton" },
        { "MainCanvas/GameOverPopup/Content/ReplayButton", "MainCanvas/GameOverPopup/Content/ReplayButton" },
        { "MainCanvas/GameOverPopup/Content/HomeButton", "MainCanvas/GameOverPopup/Content/ReviveButton" },
        { "MainCanvas/FinishedPopup/Content/ReplayButton", "MainCanvas/FinishedPopup/Content/ReplayButton" },
        { "MainCanvas/FinishedPopup/Content/HomeButton", "MainCanvas/FinishedPopup/Content/ReplayButton" },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void A_popup_taking_its_answer_refuses_every_press_until_it_is_shown_again(string answer, string after)
    {
        _w.PlayLevel();
        Open(answer);
        var heard = new List<string>();
        var popup = answer.Contains("Pause") ? (LevelPopup)Screen<Pause>()
            : answer.Contains("GameOver") ? Screen<GameOverPopup>() : Screen<FinishedPopup>();
        popup.onHome += () => heard.Add("home");
        popup.onReplay += () => heard.Add("replay");

        _w.Press(answer);
        var once = heard.ToArray();
        // Every frame of the shrink or fade, and the first one after it.
        for (int frame = 0; frame < 20; frame++)
        {
            Assert.False(CanPress(after), $"'{after}' could be pressed {frame} frames after '{answer}'");
            _w.Frames();
        }

        Assert.Equal(once, heard);
        Assert.Equal(answer.EndsWith("ReplayButton") ? ["home", "replay"] : ["home"], once);

        Open(after);
        Assert.True(CanPress(after), $"'{after}' should take presses once its popup is shown again");
    }

    [Fact]
    public void Two_replays_waiting_together_lay_the_map_out_once_from_its_start()
    {
        _w.PlayLevel();
        _w.Game.UntilLoadingGone();
        var map = _w.Controller.MapLoad;
        var firstLaidOut = map.m_beatsPos.Select(b => b.pos).ToArray();

        var over = Screen<GameOverPopup>();
        over.Show();
        _w.Seconds(1.6f);
        over.OnClickReplayButton();
        // A second replay raised before the first one's delay is over, as a late press on the shrinking popup did.
        over.OnClickReplayButton();
        _w.Seconds(1f);

        Assert.Equal(firstLaidOut, map.m_beatsPos.Select(b => b.pos).ToArray());
    }
}
