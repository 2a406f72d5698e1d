using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu;

/// <summary>A registered popup with nothing to show: nothing opens it and the back key never reaches it.</summary>
public sealed class RateUsPopup : Popup
{
    public override void Show() { }

    public override void Hide() { }

    public override void Back() { }
}
