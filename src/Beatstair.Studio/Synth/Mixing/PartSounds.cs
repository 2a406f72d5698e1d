/*
 * Looks up, without keeping any state, the instrument a style assigns to a part and the mix for
 * that part, where the style's own entry wins over a built-in default.
 */
using Beatstair.Studio.Synth.Instruments;
using Beatstair.Studio.Synth.Music;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Mixing;

/// <summary>Which of a style's sounds plays each part, and how loud and where a part sits by default.</summary>
public static class PartSounds
{
    /// <summary>
    /// Null is a possible answer, either from the last arm or from a sound the style leaves unset,
    /// such as Texture, which EffectsWriter tests before it writes that part.
    /// </summary>
    public static IInstrument? InstrumentFor(Style style, Part part) => part switch
    {
        Part.Kick => style.KickSound,
        Part.Snare => style.SnareSound,
        Part.Clap => style.ClapSound,
        Part.ClosedHat => style.HatSound,
        Part.OpenHat => style.OpenHatSound,
        Part.Crash => style.CrashSound,
        Part.Riser => style.RiserSound,
        Part.Bass => style.BassSound,
        Part.Pad => style.PadSound,
        Part.Keys => style.KeysSound,
        Part.Arp => style.ArpSound,
        Part.Lead => style.LeadSound,
        Part.Texture => style.Texture,
        _ => null,
    };

    /// <summary>
    /// The style's entry replaces the default as a whole; the two are not merged value by value.
    /// </summary>
    public static PartMix MixFor(Style style, Part part) =>
        style.Mix.TryGetValue(part, out var mix) ? mix : Default(part);

    /// <summary>
    /// Arguments left out take PartMix's own defaults, and an unlisted part gets the last arm
    /// instead of an exception.
    /// </summary>
    private static PartMix Default(Part part) => part switch
    {
        Part.Kick => new(0f),
        Part.Snare => new(-3f, 0f, 0.25f),
        Part.Clap => new(-4f, 0.05f, 0.3f),
        Part.ClosedHat => new(-11f, 0.25f),
        Part.OpenHat => new(-12f, -0.25f, 0.1f),
        Part.Crash => new(-12f, -0.2f, 0.25f),
        Part.Riser => new(-11f, 0f, 0.4f),
        Part.Bass => new(-2f, 0f, 0f, 0f, 0.5f),
        Part.Pad => new(-9f, 0f, 0.45f, 0f, 0.4f),
        Part.Keys => new(-7f, -0.15f, 0.25f, 0.1f, 0.3f),
        Part.Arp => new(-9f, 0.3f, 0.3f, 0.3f, 0.3f),
        Part.Lead => new(-3.5f, -0.05f, 0.3f, 0.25f),
        Part.Texture => new(-26f),
        _ => new(-12f),
    };

}
