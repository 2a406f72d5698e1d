using Beatstair.Engine.Input;

namespace Beatstair.Engine.UI;

/// <summary>A component that hears of presses on its object (or on elements below it that no control took),
/// like the full-screen play area or a press effect on a button. Presses arrive before the object's control
/// acts on them.</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerPress press);
}
