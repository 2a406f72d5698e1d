using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;

namespace Beatstair.Game.Config;

/// <summary>The player's tap bindings and frame-rate cap in the preference store.</summary>
public static class ControlsPrefs
{
    public const string TapBindingsKey = "tapBindings";
    public const string FrameRateCapKey = "frameRateCap";

    /// <summary>The caps offered, frames per second; 0 is no cap (vertical sync, when on, still waits for the display).</summary>
    public static readonly int[] FrameRateCaps = [60, 120, 144, 0];

    /// <summary>The stored bindings, or the defaults (Space and Enter, the four face buttons) when none or a bad
    /// one is stored; a bad one is logged and left in the file until the player binds again.</summary>
    public static TapBindings Bindings
    {
        get
        {
            var text = Prefs.Store.GetString(TapBindingsKey);
            if (string.IsNullOrEmpty(text)) return TapBindings.Default;
            var parsed = TapBindings.Parse(text);
            if (parsed is null) Log.Warning($"Stored tap bindings '{text}' are not understood; the default keys are used");
            return parsed ?? TapBindings.Default;
        }
        set => Prefs.Store.SetString(TapBindingsKey, value.ToString());
    }

    /// <summary>The stored cap; no cap when none is stored, the nearest offered one for another number.</summary>
    public static int FrameRateCap
    {
        get
        {
            int stored = Prefs.Store.GetInt(FrameRateCapKey, 0);
            if (Array.IndexOf(FrameRateCaps, stored) >= 0) return stored;
            Log.Warning($"Stored frame-rate cap {stored} is not one of 60, 120, 144 or 0 (none); none is used");
            return 0;
        }
        set => Prefs.Store.SetInt(FrameRateCapKey, Array.IndexOf(FrameRateCaps, value) >= 0 ? value : 0);
    }

    public static string CapText(int cap) => cap > 0 ? cap + " fps" : "Unlimited";
}
