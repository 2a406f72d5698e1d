using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;

namespace Beatstair.Desktop.Hosting;

/// <summary>The window's size, position and full screen as the player left them, kept in the preference store.
/// A stored size outside what a window can be, or a position without a size, is passed over with a log line.</summary>
public sealed class WindowPlacement(PreferenceStore store)
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string FullscreenKey = "windowFullscreen";

    /// <summary>The smallest window in which the game's smallest text (30 canvas units) is still about 8 pixels
    /// high: a 9:16 area 500 pixels tall.</summary>
    public const int MinWidth = 282, MinHeight = 500;

    private const int MaxSide = 16384;

    public readonly record struct Placement(int Width, int Height, int? X, int? Y, bool Fullscreen);

    /// <summary>What was stored, or null when nothing usable was.</summary>
    public Placement? Read()
    {
        bool full = store.GetInt(FullscreenKey) == 1;
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return full ? new Placement(0, 0, null, null, true) : null;
        int w = store.GetInt(WidthKey), h = store.GetInt(HeightKey);
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
        {
            Log.Warning($"Stored window size {w} x {h} is not one a window can have; the default size is used");
            return full ? new Placement(0, 0, null, null, true) : null;
        }
        int? x = null, y = null;
        if (store.HasKey(XKey) && store.HasKey(YKey))
        {
            int sx = store.GetInt(XKey), sy = store.GetInt(YKey);
            if (Math.Abs(sx) <= MaxSide && Math.Abs(sy) <= MaxSide) (x, y) = (sx, sy);
        }
        return new Placement(w, h, x, y, full);
    }

    /// <summary>Stores the windowed size and position and whether the window is full screen; unchanged values
    /// are not written again.</summary>
    public void Remember(Placement placement)
    {
        if (placement.Width >= MinWidth && placement.Height >= MinHeight)
        {
            SetIfChanged(WidthKey, placement.Width);
            SetIfChanged(HeightKey, placement.Height);
            if (placement.X is { } x && placement.Y is { } y)
            {
                SetIfChanged(XKey, x);
                SetIfChanged(YKey, y);
            }
        }
        SetIfChanged(FullscreenKey, placement.Fullscreen ? 1 : 0);
    }

    private void SetIfChanged(string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key) != value) store.SetInt(key, value);
    }
}
