using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.InGame;

/// <summary>The overlay in front of a level being started: the song's name, author and icon on a spinning
/// disc, bouncing dots and a bar that fills at a pace tied to the frames; it announces when the bar is full
/// and its owner then removes it. It measures no loading work.</summary>
public sealed class Loading : Component
{
    public float m_repeatTime = 1f;
    public float m_bounceTime = 0.25f;
    public float m_bounceHeight = 10f;
    public float m_time = 4f;
    public float m_currentTime;
    public float m_max = 10f;
    public float m_min = 1f;
    public Slider? m_slider;
    public SceneObject? m_diskIcon;
    public Image? m_songIcon;
    public Text? m_songName;
    public Text? m_songAuthor;
    public List<SceneObject> dots = new();

    private float m_waveClock;

    /// <summary>The bar is full.</summary>
    public event Action? onLoadingComplete;

    /// <summary>The larger it is, the slower the bar fills.</summary>
    public float TimeEnding
    {
        get => m_time;
        set => m_time = value;
    }

    public void SetUpPausePopupInfo(LocalSong currentSong)
    {
        m_diskIcon?.SetActive(true);
        if (m_songName is not null) m_songName.Value = currentSong.m_name;
        if (m_songAuthor is not null) m_songAuthor.Value = currentSong.m_author;
        if (m_songIcon is not null) m_songIcon.Picture = Style.SongIcon(currentSong);
    }

    /// <summary>The bar starts at 2 before its range becomes 1 to 10, so the template's range must admit 2.</summary>
    protected override void OnStart()
    {
        if (m_slider is not null)
        {
            m_slider.Value = 2f;
            m_slider.Max = m_max;
            m_slider.Min = m_min;
        }
        m_repeatTime = DotWave.Interval(m_repeatTime, m_bounceTime, dots.Count);
        Animate();
        if (m_diskIcon is not null) Motion.SpinDisc(m_diskIcon.Transform);
    }

    protected override void OnUpdate()
    {
        m_waveClock += Time.DeltaTime;
        if (m_waveClock >= m_repeatTime)
        {
            m_waveClock -= m_repeatTime;
            Animate();
        }

        if (m_slider is null) return;
        m_slider.Value += m_currentTime / m_time / 5f;
        if (m_currentTime <= 2f) m_currentTime += Time.DeltaTime;
        if (m_slider.Value == m_max) onLoadingComplete?.Invoke();
    }

    /// <summary>One wave of the dots.</summary>
    public void Animate() => DotWave.Animate(dots, m_bounceTime, m_bounceHeight);
}
