using Beatstair.Engine.Audio;
using Beatstair.Game.Level;

namespace Beatstair.Game.Audio;

/// <summary>The one song player: the level's song and the menu's previews play on its source. Stand-in
/// until the volume fades and effect clips are built: stops and pauses act at once.</summary>
public sealed class SoundFx : Singleton<SoundFx>
{
    public AudioSource? m_audioSource;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_audioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    /// <summary>Plays the clip from a whole second, looping or not, replacing what the source played.</summary>
    public void PlayOneShot(AudioClip? clip, ulong time, bool loop)
    {
        var source = m_audioSource!;
        source.Clip = clip;
        source.Time = time;
        source.Loop = loop;
        source.Play();
    }

    public void Stop(float timeDelay) => m_audioSource?.Stop();

    public bool Pause
    {
        set
        {
            if (value) m_audioSource?.Pause();
            else m_audioSource?.UnPause();
        }
    }
}
