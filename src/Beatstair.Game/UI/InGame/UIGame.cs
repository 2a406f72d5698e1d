using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Ads;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.PoolAssets;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Adverts;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.UI.InGame;

/// <summary>The HUD of a level: the player's lives and stars, the song's progress, title, artist, length and
/// spinning icon, the judgement texts over the beats, the death effect with its advert moment, the loading
/// overlay in front of a level being started, and the pause button.</summary>
public sealed class UIGame : UIBase
{
    /// <summary>The name of the canvas the loading overlay is put under.</summary>
    public const string MainCanvasName = "MainCanvas";

    public const float DeathEffectTime = 1f;
    public const float DeathAdvertDelay = 1f;

    /// <summary>Seconds of the loading overlay's bar pacing.</summary>
    public const float LoadingTimeEnding = 4f;

    public SceneObject? m_content;
    public Text? m_healthAmountText;
    public Text? m_coinAmountText;
    public Button? m_pauseButton;
    public Text? m_songName;
    public Text? m_singerName;
    public Text? m_songLengh;
    public SceneObject? m_diskIcon;
    public Image? m_diskImage;
    public SceneObject? m_LoadingTemplate;
    public Slider? m_slider;
    public SceneObject? m_perfectTemplate;
    public AudioSource? m_source;
    public Loading? m_loadingPanel;
    public SceneObject? m_mainCanvas;
    public LocalSong? m_currentSong;
    public Tween m_tween;

    /// <summary>Where the judgement texts float, under the HUD's content.</summary>
    public Transform? m_judgementRoot;

    // Copies of the judgement template whose animation ended, kept for the next judgement instead of being
    // destroyed and made anew: taps several times a second would otherwise allocate in the play path.
    private readonly Stack<PerfectText> m_freeTexts = new();
    // Process-wide on purpose: the same texts serve every world; frame-thread only, as every screen is.
    private static readonly List<string> s_comboTexts = new();

    /// <summary>Judgement texts readied for a level: one floats about three seconds, and taps come at most a few
    /// times a second.</summary>
    public const int ReadyJudgementTexts = 24;

    public SceneObject? Content => m_content;

    /// <summary>Judgement texts on screen now.</summary>
    public int LiveJudgementTexts { get; private set; }

    protected override void OnStart()
    {
        m_mainCanvas = World.Require().Scenes.Find(MainCanvasName);
        var players = GameController.Instance.PlayerController;
        players.onHealthUpdated += SetHealthAmount;
        players.onCoinUpdated += SetCoinAmount;
        players.onCombo += OnCombo;
        players.onNormalTap += OnNormalTap;
        players.onDie += OnDie;
        if (m_healthAmountText is not null) m_healthAmountText.Value = NumberText.Of(players.TotalLife);
        if (m_coinAmountText is not null) m_coinAmountText.Value = NumberText.Of(players.Star);
        m_pauseButton?.OnClick.AddListener(ClickPauseButton);
        if (m_diskIcon is not null) Motion.SpinDisc(m_diskIcon.Transform);
    }

    protected override void OnDestroy()
    {
        if (!GameController.Active) return;
        var players = GameController.Instance.PlayerController;
        players.onHealthUpdated -= SetHealthAmount;
        players.onCoinUpdated -= SetCoinAmount;
        players.onCombo -= OnCombo;
        players.onNormalTap -= OnNormalTap;
        players.onDie -= OnDie;
    }

    /// <summary>The progress bar follows the song while the HUD shows.</summary>
    protected override void OnUpdate()
    {
        if (m_slider is null || m_content is null || !m_content.ActiveSelf || !SoundFx.Active) return;
        var source = SoundFx.Instance.m_audioSource;
        var clip = source?.Clip;
        if (source is null || clip is null || clip.Length <= 0f) return;
        m_slider.Value = source.Time * 100f / clip.Length;
    }

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
    }

    public override void Hide()
    {
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<UIMainMenu>();
        m_content?.SetActive(false);
    }

    public override void Back() => ClickPauseButton();

    public void ClickPauseButton()
    {
        var song = m_currentSong ?? GameManager.Instance.m_currentSongSelected;
        if (song is not null) Screens.Get<Pause>().SetUpPausePopupInfo(song);
    }

    /// <summary>A Perfect: "Perfect", or "Perfect x N" from the second in a row.</summary>
    public void OnCombo(int combo, Vector3 targetPos) =>
        ShowJudgement(targetPos, combo < 2 ? "Perfect" : ComboText(combo), perfect: true);

    /// <summary>A Great or a Good, shown as the player controller names it.</summary>
    public void OnNormalTap(string result, Vector3 targetPos) => ShowJudgement(targetPos, result, perfect: false);

    private void ShowJudgement(Vector3 targetPos, string value, bool perfect)
    {
        var text = TakeJudgementText();
        if (text is null) return;
        text.GetComponent<TimingLabel>()?.Show(perfect ? TapTiming.OnTime : GameController.Instance.PlayerController.LastTiming);
        if (text.m_text is { } label)
        {
            label.Color = perfect ? text.m_perfectColor : text.m_normalColor;
            label.FontSize = perfect ? text.m_perfectSize : text.m_normalSize;
        }
        text.SetText(value);
        text.SetTarget(targetPos);
    }

    /// <summary>Readies a level's judgements before it runs: the combo texts up to its beat count and free copies
    /// for the texts that float at once, so that judging makes no text and no copy while the level plays.</summary>
    public void PrepareJudgements(int beats)
    {
        ComboText(Math.Max(beats, 2));
        if (m_perfectTemplate is null) return;
        m_freeTexts.EnsureCapacity(ReadyJudgementTexts);
        while (m_freeTexts.Count + LiveJudgementTexts < ReadyJudgementTexts)
        {
            var text = MakeJudgementText(m_perfectTemplate);
            text.SceneObject.SetActive(false);
            m_freeTexts.Push(text);
        }
        RehearseJudgement();
    }

    /// <summary>Plays one judgement and takes it off again before it is ever drawn, so the steps of its
    /// animation that are made on their first use (their callbacks) are made now rather than at the level's
    /// first Perfect.</summary>
    private void RehearseJudgement()
    {
        var text = TakeJudgementText();
        if (text is null) return;
        text.SetText(ComboText(2));
        text.SetTarget(Vector3.Zero);
        TweenManager.Current?.KillTarget(text.Transform);
        ReleaseJudgementText(text);
    }

    private PerfectText? TakeJudgementText()
    {
        if (m_perfectTemplate is null) return null;
        PerfectText? text = null;
        while (m_freeTexts.Count > 0 && text == null) text = m_freeTexts.Pop();
        if (text == null)
        {
            text = MakeJudgementText(m_perfectTemplate);
        }
        else
        {
            text.SceneObject.SetActive(true);
            text.Transform.SetAsLastSibling();
        }
        LiveJudgementTexts++;
        return text;
    }

    private PerfectText MakeJudgementText(SceneObject template)
    {
        var copy = SceneObject.Instantiate(template, m_judgementRoot ?? Transform);
        var text = copy.GetComponent<PerfectText>()!;
        text.onComplete += () => ReleaseJudgementText(text);
        return text;
    }

    /// <summary>A text whose animation ended leaves the screen and waits for the next judgement.</summary>
    private void ReleaseJudgementText(PerfectText text)
    {
        text.SceneObject.SetActive(false);
        m_freeTexts.Push(text);
        LiveJudgementTexts--;
    }

    private static string ComboText(int combo)
    {
        while (s_comboTexts.Count <= combo) s_comboTexts.Add("Perfect x " + NumberText.Of(s_comboTexts.Count));
        return s_comboTexts[combo];
    }

    /// <summary>The death: the flash and the sound at once, and a second later the replay counter moves on and
    /// maybe an advert shows.</summary>
    public void OnDie(Vector3 pos)
    {
        var pools = Pools.Instance;
        var effect = pools.SpawnTransform(PoolData.TEMPLATE_DIE_ANIM);
        effect.Position = pos;
        pools.Despawn(effect, DeathEffectTime);
        m_source?.Play();
        Tween.DelayedCall(DeathAdvertDelay, this, static hud => hud.AfterDeath());
    }

    /// <summary>Every fourth death or replay asks for an interstitial; otherwise every tenth shows a video
    /// when one is ready, with nobody waiting for its result.</summary>
    private void AfterDeath()
    {
        var controller = GameController.Instance;
        if (controller.IsPractice) return;
        controller.ReplayCount += 1f;
        float count = controller.ReplayCount;
        if (count % GameConfig.m_deathCountPerInterstitial == 0f) Admob.Instance.ShowAds();
        else if (count % GameConfig.m_replayCountPerAds == 0f && VideoAdverts.IsReady(GameConfig.m_adsType)) VideoAdverts.ShowDefault();
    }

    /// <summary>The song's title, artist, length (minutes ":" seconds, no leading zeros) and icon.</summary>
    public void SetupTouchToStartInfo(LocalSong? currentSong, bool practice = false, double speed = 1.0)
    {
        if (currentSong is null) return;
        if (m_songName is not null) m_songName.Value = currentSong.m_name;
        // In practice the artist's line says that nothing of the run is kept, and the speed below full.
        if (m_singerName is not null) m_singerName.Value = practice ? GameController.PracticeLineAt(speed) : currentSong.m_author;
        if (m_songLengh is not null) m_songLengh.Value = LengthText(currentSong.m_length);
        if (m_diskImage is not null) m_diskImage.Picture = Style.SongIcon(currentSong);
    }

    /// <summary>A line of practice in place of the artist's, as <see cref="SetupTouchToStartInfo"/> sets it.</summary>
    public void ShowPracticeLine(string line)
    {
        if (m_singerName is not null) m_singerName.Value = line;
    }

    /// <summary>A looped practice says which pass of its stretch is playing, beside what practice keeps.</summary>
    public void ShowLoopPass(int pass, double speed = 1.0)
    {
        if (m_singerName is not null) m_singerName.Value = GameController.LoopLines.Hud(pass, speed);
    }

    public static string LengthText(int seconds) => NumberText.Of(seconds / 60) + ":" + NumberText.Of(seconds % 60);

    /// <summary>Puts a loading overlay in front of the level being started, unless one is there already.</summary>
    public void Loading()
    {
        if (m_loadingPanel != null) return;
        m_currentSong = GameManager.Instance.m_currentSongSelected;
        if (m_LoadingTemplate is null) return;
        var parent = m_mainCanvas != null ? m_mainCanvas!.Transform : Transform;
        m_loadingPanel = SceneObject.Instantiate(m_LoadingTemplate, parent).GetComponent<Loading>();
        if (m_loadingPanel is null) return;
        m_loadingPanel.TimeEnding = LoadingTimeEnding;
        if (m_currentSong is not null) m_loadingPanel.SetUpPausePopupInfo(m_currentSong);
        m_loadingPanel.onLoadingComplete += OnLoadingComplete;
    }

    private void OnLoadingComplete()
    {
        if (m_loadingPanel != null) SceneObject.Destroy(m_loadingPanel!.SceneObject);
    }

    /// <summary>A run that started while the loading overlay was still up (touched for the player) is not kept
    /// behind it: the overlay goes, so the level is seen and its play area takes the taps.</summary>
    public void EndLoading() => OnLoadingComplete();

    public void SetHealthAmount(int health)
    {
        if (m_healthAmountText is not null) AmountDisplay.Show(m_healthAmountText, health, ref m_tween);
    }

    public void SetCoinAmount(int coin)
    {
        if (m_coinAmountText is not null) AmountDisplay.Show(m_coinAmountText, coin, ref m_tween);
    }
}
