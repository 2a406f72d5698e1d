using Beatstair.Engine.Input;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Game.Audio;

/// <summary>Plays an effect sound when its UI element is pressed.</summary>
public sealed class SoundClickedButton : Component, IPointerPressHandler
{
    public SoundFxType m_fxType;

    public void OnPointerPress(PointerPress press) => SoundFx.Instance.PlayOneShot(m_fxType);
}
