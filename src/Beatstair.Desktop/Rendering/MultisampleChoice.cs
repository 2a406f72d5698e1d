using Beatstair.Game.Config;

namespace Beatstair.Desktop.Rendering;

/// <summary>Whether the window multisamples, and why. A software rasteriser pays for every sample on the CPU
/// (about 20 ms a frame at the default size for 4x), more than the whole scene costs, so auto leaves it off
/// there and on with a graphics card.</summary>
public readonly record struct MultisampleChoice(bool On, string Reason)
{
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "Software Rasterizer"];

    /// <summary>The choice for a mode; <paramref name="renderer"/> is the GL renderer string (none when it could
    /// not be read), looked at only in auto mode.</summary>
    public static MultisampleChoice Decide(MultisampleMode mode, string? renderer) => mode switch
    {
        MultisampleMode.On => new(true, "asked for with --msaa on"),
        MultisampleMode.Off => new(false, "asked for with --msaa off"),
        _ when string.IsNullOrWhiteSpace(renderer) => new(true, "the renderer could not be told"),
        _ when IsSoftware(renderer) => new(false, $"software renderer '{renderer}'"),
        _ => new(true, $"hardware renderer '{renderer}'"),
    };

    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The log line saying what was chosen.</summary>
    public string LogLine => $"Multisampling {(On ? "4x on" : "off")}: {Reason}";
}
