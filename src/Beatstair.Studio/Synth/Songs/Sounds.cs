/*
 * Supplies ready-made instrument patches. Each property builds a new patch when read, and Styles
 * either uses it as it is or copies it using a with expression, so one style's adjustments cannot
 * reach another. Editing a preset changes each style built on it, except in the fields that style
 * overrides.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Instruments;

namespace Beatstair.Studio.Synth.Songs;

/// <summary>Sound presets the styles start from and adjust.</summary>
public static class Sounds
{
    public static KickPatch Punchy => new();

    /// <summary>
    /// The filter envelope spans two octaves, and two octaves above 650 is 2600.
    /// </summary>
    public static TonePatch SawBass => new()
    {
        Wave = Wave.Saw,
        Sub = 0.45f,
        Amp = new Envelope(0.003f, 0.2f, 0.8f, 0.05f),
        Cutoff = 650f,
        FilterEnvOctaves = 2f,
        FilterEnv = new Envelope(0.002f, 0.15f, 0f, 0.1f),
        Resonance = 0.25f,
        Gain = 0.9f,
    };

    public static TonePatch WidePad => new()
    {
        Wave = Wave.Saw,
        Unison = 4,
        DetuneCents = 16f,
        Spread = 0.85f,
        Amp = new Envelope(0.45f, 0.6f, 0.85f, 0.9f),
        Cutoff = 2000f,
        Resonance = 0.1f,
        Gain = 0.55f,
    };

    /// <summary>
    /// Velocity also shifts the cutoff here, so a style that wants an even tone must set
    /// VelocityToCutoffOctaves to 0, as the house lead does.
    /// </summary>
    public static TonePatch Pluck => new()
    {
        Wave = Wave.Saw,
        Amp = new Envelope(0.002f, 0.22f, 0f, 0.15f),
        Cutoff = 900f,
        FilterEnvOctaves = 2.6f,
        FilterEnv = new Envelope(0.001f, 0.14f, 0f, 0.1f),
        VelocityToCutoffOctaves = 1.5f,
        Resonance = 0.2f,
        Gain = 0.75f,
    };

    public static TonePatch Bell => new()
    {
        Wave = Wave.Fm,
        FmRatio = 3.5f,
        FmIndex = 1.8f,
        FmDecay = 0.25f,
        Amp = new Envelope(0.002f, 0.7f, 0f, 0.5f),
        Gain = 0.6f,
    };

    public static TonePatch SawLead => new()
    {
        Wave = Wave.Saw,
        Unison = 2,
        DetuneCents = 8f,
        Spread = 0.3f,
        Amp = new Envelope(0.008f, 0.3f, 0.75f, 0.22f),
        Cutoff = 2800f,
        FilterEnvOctaves = 1f,
        FilterEnv = new Envelope(0.005f, 0.25f, 0.2f, 0.2f),
        VibratoCents = 14f,
        Gain = 0.75f,
    };

    /// <summary>
    /// Leaves the filter envelope at the patch's defaults and relies on five detuned voices and a
    /// high cutoff for its brightness.
    /// </summary>
    public static TonePatch SuperSaw => new()
    {
        Wave = Wave.Saw,
        Unison = 5,
        DetuneCents = 20f,
        Spread = 0.8f,
        Amp = new Envelope(0.006f, 0.25f, 0.85f, 0.28f),
        Cutoff = 5200f,
        Gain = 0.7f,
    };
}
