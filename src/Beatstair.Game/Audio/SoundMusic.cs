using Beatstair.Engine.Audio;

namespace Beatstair.Game.Audio;

/// <summary>A second player, for background music, with a volume of its own stored under "MusicVolume".
/// Its pauses and stops fade over 2 s.</summary>
public sealed class SoundMusic : SoundPlayer<SoundMusic>
{
    public const string KEY_VOLUME = "MusicVolume";

    public const float FadeSeconds = 2f;

    public SoundMusicInfo[] m_clips = [];

    private readonly SourceFades _fades = new(static () => { });

    protected override string VolumeKey => KEY_VOLUME;

    public void PlayOneShot(AudioClip? clip, double time, bool loop)
    {
        _fades.CancelAll();
        PlayInPlace(clip, time, loop);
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
