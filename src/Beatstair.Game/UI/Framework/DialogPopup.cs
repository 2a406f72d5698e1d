using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.UI.Framework;

/// <summary>A two-button question made from a template for one use: shown over the main menu, it tells its
/// owner which button was clicked and leaves the closing to the owner, who calls <see cref="DestroyGO"/>.
/// It is not one of the registered screens.</summary>
public sealed class DialogPopup : Popup
{
    public Text? m_headerText;
    public Text? m_inforText;
    public Button? m_cancelButton;
    public Button? m_continueButton;
    public CanvasGroup? m_contentCanvas;
    public Text? m_cancelButtonText;
    public Text? m_continueButtonText;
    public float m_timedFade = 0.2f;

    public event Action? onCancel;
    public event Action? onContinue;

    protected override void OnStart()
    {
        m_cancelButton?.OnClick.AddListener(CancelButtonClick);
        m_continueButton?.OnClick.AddListener(ContinueButtonClick);
    }

    public void SetPopupInformation(string headerText, string inforText, string cancelText, string continueText)
    {
        if (m_headerText is not null) m_headerText.Value = headerText;
        if (m_inforText is not null) m_inforText.Value = inforText;
        SetAnswer(m_cancelButton, m_cancelButtonText, cancelText);
        SetAnswer(m_continueButton, m_continueButtonText, continueText);
    }

    /// <summary>The template's buttons are made before their answers are known: each is laid out again for its label.</summary>
    private static void SetAnswer(Button? button, Text? text, string label)
    {
        if (button is not null) Style.SetActionLabel(button, label);
        else if (text is not null) text.Value = label;
    }

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        m_contentCanvas?.TweenFade(1f, m_timedFade);
    }

    /// <summary>A dialog is closed by its owner through <see cref="DestroyGO"/>.</summary>
    public override void Hide() { }

    public override void Back() => DestroyGO();

    /// <summary>The main menu is current again at once; the dialog fades out and then goes.</summary>
    public void DestroyGO()
    {
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<UIMainMenu>();
        if (m_contentCanvas is null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        // A closing dialog takes no more presses, so an answer cannot be given twice.
        m_contentCanvas.Interactable = false;
        m_contentCanvas.TweenFade(0f, m_timedFade).OnComplete(SceneObject, static obj => SceneObject.Destroy(obj));
    }

    public void CancelButtonClick() => onCancel?.Invoke();

    public void ContinueButtonClick() => onContinue?.Invoke();

    protected override void OnDestroy()
    {
        m_cancelButton?.OnClick.RemoveAllListeners();
        m_continueButton?.OnClick.RemoveAllListeners();
    }
}
