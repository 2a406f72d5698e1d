using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;

namespace Beatstair.Engine.UI;

/// <summary>A rectangle filled with a colour or a picture (tinted by the colour), with optional rounded
/// corners and outline. Images take presses unless told not to.</summary>
public sealed class Image : Graphic
{
    public Image()
    {
        RaycastTarget = true;
    }

    /// <summary>The picture to show; none draws a plain colour.</summary>
    public Picture? Picture { get; set; }

    /// <summary>Radius of the corners in canvas units (half the shorter side gives a round end); plain
    /// colours only.</summary>
    public float CornerRadius { get; set; }

    public Color4 OutlineColor { get; set; } = Color4.Clear;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Keeps the picture's shape, fitted inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
