using Beatstair.Engine.Audio;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Widgets;

/// <summary>Plays its own click clip on a sound source of its own each time the button on its object clicks;
/// a second click while the first still sounds plays on top of it.</summary>
public sealed class ButtonSound : Component
{
    public AudioClip? m_sound;
    public AudioSource? m_source;
    public Button? m_button;

    protected override void OnStart()
    {
        m_button = GetComponent<Button>();
        m_button?.OnClick.AddListener(PlaySound);
        m_source = SceneObject.AddComponent<AudioSource>();
        // A plain source: it sounds only when clicked.
        m_source.Clip = m_sound;
    }

    protected override void OnDestroy() => m_button?.OnClick.RemoveListener(PlaySound);

    public void PlaySound()
    {
        if (m_sound is not null) m_source?.PlayOneShot(m_sound);
    }
}
