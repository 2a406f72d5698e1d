/*
 * Pins down when multisampling is switched on and the wording that explains it. Decide turns a
 * mode and a renderer name into a flag with a reason, and LogLine builds the logged sentence from
 * those two, so a change of wording in either place fails here.
 */
using Beatstair.Desktop.Rendering;
using Beatstair.Game.Config;

namespace Beatstair.EndToEnd.Tests.Units;

public sealed class MultisampleChoiceTests
{
    /// <summary>
    /// On and Off win whatever the renderer is: "llvmpipe" with On still gives true. Under Auto the
    /// name decides, ignoring case, as "LLVMPIPE" shows, and a null or blank name counts as unknown
    /// and leaves multisampling on.
    /// </summary>
    [Theory]
    [InlineData(MultisampleMode.Auto, "llvmpipe (LLVM 19.1.7, 256 bits)", false, "software renderer 'llvmpipe (LLVM 19.1.7, 256 bits)'")]
    [InlineData(MultisampleMode.Auto, "softpipe", false, "software renderer 'softpipe'")]
    [InlineData(MultisampleMode.Auto, "Mesa Software Rasterizer", false, "software renderer 'Mesa Software Rasterizer'")]
    [InlineData(MultisampleMode.Auto, "LLVMPIPE", false, "software renderer 'LLVMPIPE'")]
    [InlineData(MultisampleMode.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true, "hardware renderer 'NVIDIA GeForce RTX 3060/PCIe/SSE2'")]
    [InlineData(MultisampleMode.Auto, null, true, "the renderer could not be told")]
    [InlineData(MultisampleMode.Auto, " ", true, "the renderer could not be told")]
    [InlineData(MultisampleMode.On, "llvmpipe", true, "asked for with --msaa on")]
    [InlineData(MultisampleMode.Off, "AMD Radeon RX 6600", false, "asked for with --msaa off")]
    public void The_mode_and_the_renderer_decide(MultisampleMode mode, string? renderer, bool on, string reason)
    {
        Assert.Equal(new MultisampleChoice(on, reason), MultisampleChoice.Decide(mode, renderer));
    }

    [Theory]
    [InlineData(true, "hardware renderer 'X'", "Multisampling 4x on: hardware renderer 'X'")]
    [InlineData(false, "software renderer 'llvmpipe'", "Multisampling off: software renderer 'llvmpipe'")]
    public void The_log_line_says_what_and_why(bool on, string reason, string line)
    {
        Assert.Equal(line, new MultisampleChoice(on, reason).LogLine);
    }
}
