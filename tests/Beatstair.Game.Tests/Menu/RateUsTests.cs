/*
 * Drives the rating prompt inside a running game scene and checks what each answer leaves behind.
 * The constructor adds one song and starts the scene, so a test begins with the prompt available
 * through the screen lookup but not yet shown. ShowPrompt then shows it directly, without playing
 * a level, and runs enough frames for the fade to finish. From there a test presses a card button,
 * a star or Escape and reads the stored flag, the current screen and the recorded links.
 */
using Beatstair.Engine.Input;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Tests.Menu;

/// <summary>The rating prompt's answers and what each stores.</summary>
public class RateUsTests : IDisposable
{
    private const string Card = "MainCanvas/RateUs/Content/Card/";

    private readonly MenuWorld _menu = new();

    public RateUsTests()
    {
        _menu.Song("a");
        _menu.Start();
    }

    public void Dispose() => _menu.Dispose();

    private static RateUs Prompt => Support.GameWorld.Screen<RateUs>();

    private void ShowPrompt()
    {
        Prompt.Show();
        _menu.Frames(15);
    }

    [Theory]
    [InlineData("RateButton", 1, true)]
    [InlineData("LaterButton", 0, false)]
    [InlineData("NoButton", 1, false)]
    public void An_answer_stores_the_choice_hides_the_prompt_at_once_and_hands_back_to_the_finished_popup(string button, int stored, bool opensStore)
    {
        // Starts from 5, a value none of the answers stores, so the 0 expected from LaterButton
        // proves a write and not an untouched key.
        Prefs.Store.SetInt(GameConfig.m_isRateUs, 5);
        ShowPrompt();
        Assert.Same(Prompt, UIHandler.Instance.CurrentUI);
        Assert.Equal(1f, Prompt.m_contentCanvas!.Alpha, 3);

        _menu.Press(Card + button);

        Assert.Equal(stored, GameController.Instance.RateUs);
        Assert.False(Prompt.m_contentCanvas.SceneObject.ActiveSelf);
        Assert.IsType<FinishedPopup>(UIHandler.Instance.CurrentUI);
        Assert.Equal(opensStore ? [GameConfig.StorePageLink] : [], _menu.OpenedLinks);
    }

    [Fact]
    public void The_back_key_hides_the_prompt_and_stores_nothing_and_the_next_showing_fades_in_from_clear()
    {
        ShowPrompt();
        _menu.Game.Frame(input => input.PressKey(Key.Escape));

        Assert.False(Prompt.m_contentCanvas!.SceneObject.ActiveSelf);
        Assert.False(Prefs.Store.HasKey(GameConfig.m_isRateUs));
        _menu.Frames(15);
        Assert.Equal(0f, Prompt.m_contentCanvas.Alpha, 3);

        // No frame runs between this call and the alpha check, so the value read is the one the
        // showing starts from.
        Prompt.Show();
        Assert.True(Prompt.m_contentCanvas.Alpha < 0.5f);
    }

    [Fact]
    public void Tapped_stars_light_up_and_pop_and_stay_on()
    {
        ShowPrompt();
        var star = _menu.Game.World.Scenes.Find(Card + "Stars/Star2")!.GetComponent<Beatstair.Engine.UI.Toggle>()!;

        star.Press();
        Assert.True(star.IsOn);
        _menu.Frames(6);
        Assert.True(star.Transform.LocalScale.X > 1.1f);
        star.Press();
        Assert.True(star.IsOn);
        // The second press must not switch the star off; these frames give the pop time to ease
        // back to its normal size.
        _menu.Frames(40);
        Assert.Equal(1f, star.Transform.LocalScale.X, 3);
    }
}
