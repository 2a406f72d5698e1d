using Beatstair.Engine;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.UI.Menu;

/// <summary>The rating prompt over the level-finished popup. Rating or declining stores 1 so it never shows
/// again; later stores 0; the back key stores nothing.</summary>
public sealed class RateUs : Popup
{
    public Button? m_rateUsButton;
    public Button? m_laterButotn;
    public Button? m_noButon;
    public CanvasGroup? m_contentCanvas;
    public float m_timedFade = 0.2f;

    protected override void OnStart()
    {
        m_rateUsButton?.OnClick.AddListener(RateUsButtonClick);
        m_laterButotn?.OnClick.AddListener(LaterButtonClick);
        m_noButon?.OnClick.AddListener(NoButtonClick);
    }

    public override void Show()
    {
        if (m_contentCanvas is null) return;
        m_contentCanvas.SceneObject.SetActive(true);
        UIHandler.Instance.CurrentUI = this;
        m_contentCanvas.TweenFade(1f, m_timedFade);
    }

    /// <summary>Vanishes at once; the fade only brings the alpha back to 0 for the next showing.</summary>
    public override void Hide()
    {
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<FinishedPopup>();
        if (m_contentCanvas is null) return;
        m_contentCanvas.TweenFade(0f, m_timedFade);
        m_contentCanvas.SceneObject.SetActive(false);
    }

    public override void Back() => Hide();

    public void RateUsButtonClick()
    {
        GameController.Instance.RateUs = 1;
        Hide();
        LinkNotice.Open(GameConfig.StorePageLink);
    }

    public void LaterButtonClick()
    {
        GameController.Instance.RateUs = 0;
        Hide();
    }

    public void NoButtonClick()
    {
        GameController.Instance.RateUs = 1;
        Hide();
    }
}
