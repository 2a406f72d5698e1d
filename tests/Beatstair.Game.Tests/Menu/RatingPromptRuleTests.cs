using Beatstair.Engine.Input;
using Beatstair.Game.Config;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.Support.GameWorld;

namespace Beatstair.Game.Tests.Menu;

/// <summary>When the rating prompt comes over the level-finished popup: every third finish of an app run,
/// until the player has rated or declined, and the same after a restart.</summary>
public class RatingPromptRuleTests
{
    private const string Card = "MainCanvas/RateUs/Content/Card/";

    /// <summary>How the player answers each time the prompt comes.</summary>
    public enum Answer { Later, No, Rate, BackKey }

    private static bool PromptUp => Screen<RateUs>().m_contentCanvas!.SceneObject.ActiveSelf;

    /// <summary>Plays <paramref name="finishes"/> finishes in a fresh app run that starts with the given stored
    /// rating flag; returns the finishes the prompt came over and the flag stored at the end.</summary>
    private static (List<int> shownAt, int stored) Run(int? storedAtStart, int finishes, Answer answer)
    {
        using var menu = new MenuWorld();
        menu.Song("a");
        if (storedAtStart is { } flag) Prefs.Store.SetInt(GameConfig.m_isRateUs, flag);
        // No interstitial comes over the finished popup here: the prompt alone is the question.
        menu.Start(Beatstair.Engine.Services.AdsMode.Off);

        var shownAt = new List<int>();
        for (int finish = 1; finish <= finishes; finish++)
        {
            Screen<FinishedPopup>().Show(1000, 2);
            menu.Frames(25);
            if (PromptUp)
            {
                shownAt.Add(finish);
                switch (answer)
                {
                    case Answer.Later: menu.Press(Card + "LaterButton"); break;
                    case Answer.No: menu.Press(Card + "NoButton"); break;
                    case Answer.Rate: menu.Press(Card + "RateButton"); break;
                    default: menu.Game.Frame(input => input.PressKey(Key.Escape)); break;
                }
                Assert.False(PromptUp);
            }
            Screen<FinishedPopup>().Hide();
            menu.Frames(25);
        }
        return (shownAt, Prefs.Store.GetInt(GameConfig.m_isRateUs));
    }

    [Theory]
    [InlineData(Answer.Later, new[] { 3, 6, 9 }, 0)]
    [InlineData(Answer.BackKey, new[] { 3, 6, 9 }, 0)]
    [InlineData(Answer.No, new[] { 3 }, 1)]
    [InlineData(Answer.Rate, new[] { 3 }, 1)]
    public void The_prompt_comes_every_third_finish_until_the_player_rates_or_declines(Answer answer, int[] expected, int stored)
    {
        var (shownAt, flag) = Run(storedAtStart: null, finishes: 10, answer);

        Assert.Equal(expected, shownAt);
        Assert.Equal(stored, flag);
    }

    [Theory]
    [InlineData(Answer.Later, new[] { 3 })]
    [InlineData(Answer.BackKey, new[] { 3 })]
    [InlineData(Answer.No, new int[0])]
    [InlineData(Answer.Rate, new int[0])]
    public void After_a_restart_the_count_starts_again_and_a_given_answer_still_holds(Answer answer, int[] expected)
    {
        var (_, flag) = Run(storedAtStart: null, finishes: 4, answer);

        var (shownAt, _) = Run(storedAtStart: flag, finishes: 5, answer);

        Assert.Equal(expected, shownAt);
    }
}
