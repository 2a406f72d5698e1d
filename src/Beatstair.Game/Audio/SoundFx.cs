using Beatstair.Engine.Audio;

namespace Beatstair.Game.Audio;

/// <summary>The one source all sound plays on: the level's song, the menu's previews and the effect clips
/// by kind. Pauses and stops fade the volume out first. Its volume is stored under "SoundVolume".</summary>
public sealed class SoundFx : SoundPlayer<SoundFx>
{
    public const string KEY_VOLUME = "SoundVolume";

    /// <summary>Seconds of a pause fade.</summary>
    public const float PauseFadeSeconds = 0.5f;

    public SoundFxInfo[] m_clips = [];

    /// <summary>A pause fade is running.</summary>
    public bool m_isProcessing;

    private SourceFades? _fades;

    private SourceFades Fades => _fades ??= new SourceFades(() => m_isProcessing = false);

    protected override string VolumeKey => KEY_VOLUME;

    /// <summary>Plays the clip from a time (seconds), looping or not, in place of what the source played. A fade
    /// still running for what played before is called off, so it cannot stop or pause the new clip.</summary>
    public void PlayOneShot(AudioClip? clip, double time, bool loop)
    {
        SoundVolumes.Playing(m_audioSource, preview: false);
        Fades.CancelAll();
        m_isProcessing = false;
        PlayInPlace(clip, time, loop);
    }

    /// <summary>A song's preview in the menu: looped from its start, at the previews volume.</summary>
    public void PlayPreview(AudioClip? clip)
    {
        PlayOneShot(clip, 0, true);
        SoundVolumes.Playing(m_audioSource, preview: true);
    }

    public AudioClip? GetSoundByType(SoundFxType type)
    {
        foreach (var info in m_clips)
            if (info.type == type) return info.clip;
        return null;
    }

    /// <summary>Plays the kind's clip once on top of what plays, at the source's volume; nothing for a kind
    /// without a clip.</summary>
    public void PlayOneShot(SoundFxType type)
    {
        var clip = GetSoundByType(type);
        if (clip is not null) m_audioSource?.PlayOneShot(clip);
    }

    /// <summary>True fades the song out over half a second and then pauses it (a second true during the fade
    /// adds nothing); false resumes at once and calls off a pause fade still running.</summary>
    public bool Pause
    {
        set
        {
            var source = m_audioSource!;
            if (value)
            {
                if (m_isProcessing) return;
                m_isProcessing = true;
                Fades.FadeToPause(source, PauseFadeSeconds);
            }
            else
            {
                Fades.CancelPauses();
                m_isProcessing = false;
                source.UnPause();
            }
        }
    }

    /// <summary>Fades out over <paramref name="timeDelay"/> seconds, then stops; 0 stops at the next tween update.</summary>
    public void Stop(float timeDelay) => Fades.FadeToStop(m_audioSource!, timeDelay);
}
