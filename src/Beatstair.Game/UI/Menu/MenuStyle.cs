using Beatstair.Engine.Maths;

namespace Beatstair.Game.UI.Menu;

/// <summary>The colours and type sizes of the menu screens: deep violet panels, neon pink and cyan accents,
/// gold stars, at the 1080 x 1920 reference canvas.</summary>
public static class MenuStyle
{
    public static readonly Color4 Background = Color4.FromHex("#120A2A");
    public static readonly Color4 Panel = Color4.FromHex("#22164F");
    public static readonly Color4 PanelRaised = Color4.FromHex("#2D1D66");
    public static readonly Color4 PanelSelected = Color4.FromHex("#3A2183");
    public static readonly Color4 Pink = Color4.FromHex("#FF4F8B");
    public static readonly Color4 PinkDeep = Color4.FromHex("#C42A6B");
    public static readonly Color4 Cyan = Color4.FromHex("#4FD1FF");
    public static readonly Color4 CyanDeep = Color4.FromHex("#1E7FB0");
    public static readonly Color4 Gold = Color4.FromHex("#FFD45C");
    public static readonly Color4 Heart = Color4.FromHex("#FF5C7A");
    public static readonly Color4 Text = Color4.White;
    public static readonly Color4 TextMuted = Color4.FromHex("#B9AAE8");
    public static readonly Color4 StarUnearned = Color4.FromHex("#5B4A94");
    public static readonly Color4 Scrim = new(0.02f, 0.01f, 0.06f, 0.78f);
    public static readonly Color4 SwitchOff = Color4.FromHex("#4A3D78");

    public const float TitleSize = 64f;
    public const float HeadingSize = 52f;
    public const float BodySize = 40f;
    public const float SmallSize = 32f;
    public const float CornerRadius = 36f;
}
