using Beatstair.Engine.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Level;

namespace Beatstair.Game.Audio;

/// <summary>What the effects player and the music player share: one audio source, a volume stored under a
/// key of their own and given to the source when the player is created, and a clip played in place of what
/// the source played.</summary>
public abstract class SoundPlayer<T> : Singleton<T> where T : SoundPlayer<T>, new()
{
    public AudioSource? m_audioSource;

    /// <summary>The preference key of this player's volume.</summary>
    protected abstract string VolumeKey { get; }

    /// <summary>The stored volume, 0 to 1 (1 when none is stored). Writing it leaves the source's present
    /// volume alone; it applies at the next start.</summary>
    public float Volume
    {
        get => Prefs.Store.GetFloat(VolumeKey, 1f);
        set => Prefs.Store.SetFloat(VolumeKey, Math.Clamp(value, 0f, 1f));
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Init();
    }

    public void Init()
    {
        m_audioSource ??= GetComponent<AudioSource>();
        if (m_audioSource is not null) m_audioSource.Volume = Volume;
        SoundVolumes.Playing(m_audioSource, preview: false);
    }

    /// <summary>The source was playing when the app paused, and this player paused it.</summary>
    private bool m_pausedForApp;

    /// <summary>A paused app is silent: what plays pauses, and goes on when the app does. A source the game had
    /// paused or stopped itself stays so.</summary>
    protected override void OnAppPause(bool paused)
    {
        var source = m_audioSource;
        if (source is null) return;
        if (paused)
        {
            if (!source.IsPlaying) return;
            source.Pause();
            m_pausedForApp = true;
            return;
        }
        if (!m_pausedForApp) return;
        m_pausedForApp = false;
        source.UnPause();
    }

    /// <summary>Plays the clip from a time (seconds, a fraction too), looping or not, in place of what the source played.</summary>
    protected void PlayInPlace(AudioClip? clip, double time, bool loop)
    {
        var source = m_audioSource!;
        // The clip goes first: a source starts a new clip from the start unless told otherwise after.
        source.Clip = clip;
        source.Time = (float)time;
        source.Loop = loop;
        source.Play();
    }
}
