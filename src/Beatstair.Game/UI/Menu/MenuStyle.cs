using Beatstair.Engine.Maths;

namespace Beatstair.Game.UI.Menu;

/// <summary>The menu screens' colours and type sizes: the game's shared palette, and the few shades only the
/// song list and the settings use, at the 1080 x 1920 reference canvas.</summary>
public static class MenuStyle
{
    public static readonly Color4 Background = Style.Night;
    public static readonly Color4 Panel = Style.Card;
    public static readonly Color4 PanelRaised = Color4.FromHex("#2B2058");
    public static readonly Color4 PanelSelected = Color4.FromHex("#3A2483");
    public static readonly Color4 Pink = Style.Pink;
    public static readonly Color4 PinkDeep = Color4.FromHex("#B8246C");
    public static readonly Color4 Cyan = Style.Cyan;
    public static readonly Color4 Gold = Style.Gold;
    public static readonly Color4 Heart = Style.Pink;
    public static readonly Color4 Text = Style.Ink;
    public static readonly Color4 TextMuted = Style.Mist;
    public static readonly Color4 Scrim = Style.Shade;
    public static readonly Color4 SwitchOff = Style.EmptySlot;

    /// <summary>The soft plate under cards and rows, and how far below them it falls.</summary>
    public static readonly Color4 Shadow = new(0.01f, 0f, 0.04f, 0.45f);
    public const float ShadowDrop = 12f;

    /// <summary>The full-screen backgrounds lighten towards the top.</summary>
    public static readonly Color4 BackgroundTop = Color4.FromHex("#21154A");

    public const float TitleSize = 64f;
    public const float HeadingSize = 52f;
    public const float BodySize = 40f;
    public const float SmallSize = 32f;
}
