using Beatstair.Engine.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Level;

namespace Beatstair.Game.Audio;

/// <summary>A second player, for background music, with a volume of its own stored under "MusicVolume".
/// Its pauses and stops fade over 2 s.</summary>
public sealed class SoundMusic : Singleton<SoundMusic>
{
    public const string KEY_VOLUME = "MusicVolume";

    public const float FadeSeconds = 2f;

    public SoundMusicInfo[] m_clips = [];
    public AudioSource? m_audioSource;

    private readonly SourceFades _fades = new(static () => { });

    public float Volume
    {
        get => Prefs.Store.GetFloat(KEY_VOLUME, 1f);
        set => Prefs.Store.SetFloat(KEY_VOLUME, Math.Clamp(value, 0f, 1f));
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
    }

    public void PlayOneShot(AudioClip? clip, ulong time, bool loop)
    {
        var source = m_audioSource!;
        _fades.CancelAll();
        source.Clip = clip;
        source.Time = time;
        source.Loop = loop;
        source.Play();
    }

    /// <summary>Plays the clip once on top, leaving the source's own clip in place.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is not null) m_audioSource?.PlayOneShot(clip);
    }

    public AudioClip? GetSoundByType(SoundMusicType type)
    {
        foreach (var info in m_clips)
            if (info.type == type) return info.clip;
        return null;
    }

    public void PlayOneShot(SoundMusicType type)
    {
        var clip = GetSoundByType(type);
        if (clip is not null) m_audioSource?.PlayOneShot(clip);
    }

    /// <summary>True fades out over 2 s and pauses (each true starts its own fade); false resumes at once and
    /// calls off the pause fades still running.</summary>
    public bool Pause
    {
        set
        {
            var source = m_audioSource!;
            if (value) _fades.FadeToPause(source, FadeSeconds);
            else
            {
                _fades.CancelPauses();
                source.UnPause();
            }
        }
    }

    public void Stop() => _fades.FadeToStop(m_audioSource!, FadeSeconds);
}
