/*
 * Checks three window helpers as plain calls, with no window opened: WindowPlacement over a
 * preference store, the stick mapping in RaylibInput, and the pixels from WindowIcon. xUnit builds
 * a new instance of the class for each test case, so each case gets its own temporary folder and
 * no stored value leaks into the next one.
 */
using Beatstair.Desktop.Hosting;
using Beatstair.Desktop.Input;
using Beatstair.Engine.Input;
using Beatstair.Engine.Storage;

namespace Beatstair.EndToEnd.Tests.Units;

/// <summary>The window's parts that need no window: its stored place read back and checked, the left stick as a
/// d-pad, and the icon's picture.</summary>
public sealed class WindowPartsTests : IDisposable
{
    /// <summary>
    /// The folder is created when the instance is built and deleted with its contents in Dispose,
    /// so no test may keep a file in it open.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("beatstair-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each call opens a separate store over the same file, so a second store sees only what the
    /// first one has written to disk.
    /// </summary>
    private PreferenceStore Store() => new(Path.Combine(_folder, "prefs.json"));

    public static TheoryData<string, Dictionary<string, int>, WindowPlacement.Placement?> Stored => new()
    {
        { "nothing stored", new(), null },
        { "a size and a place", new() { ["windowWidth"] = 800, ["windowHeight"] = 900, ["windowX"] = 30, ["windowY"] = 40 }, new(800, 900, 30, 40, false) },
        { "a size without a place", new() { ["windowWidth"] = 800, ["windowHeight"] = 900 }, new(800, 900, null, null, false) },
        { "full screen without a size", new() { ["windowFullscreen"] = 1 }, new(0, 0, null, null, true) },
        { "a size below the minimum", new() { ["windowWidth"] = 100, ["windowHeight"] = 100 }, null },
        { "a size no screen has", new() { ["windowWidth"] = 90000, ["windowHeight"] = 900 }, null },
        { "a place far off any screen", new() { ["windowWidth"] = 800, ["windowHeight"] = 900, ["windowX"] = 99999, ["windowY"] = 0 }, new(800, 900, null, null, false) },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_place_is_read_back_when_a_window_can_have_it(string because, Dictionary<string, int> values, WindowPlacement.Placement? expected)
    {
        var store = Store();
        // An empty dictionary leaves the store untouched, which is the "nothing stored" case.
        foreach (var (key, value) in values) store.SetInt(key, value);

        Assert.True(expected == new WindowPlacement(store).Read(), because);
    }

    [Fact]
    public void Remembering_writes_only_what_changed_and_keeps_the_windowed_size_through_full_screen()
    {
        var placement = new WindowPlacement(Store());
        placement.Remember(new(700, 600, 10, 20, false));
        placement.Remember(new(700, 600, 10, 20, true));
        // A full-screen size is never the windowed one: a size under the minimum (a minimised window) is passed over.
        placement.Remember(new(0, 0, null, null, true));

        // Read through a fresh store, so this also proves the values reached the file. The second
        // call changes only the full-screen flag, and the third brings size 0 by 0 and no place,
        // yet 700 by 600 at 10, 20 must survive.
        Assert.Equal(new WindowPlacement.Placement(700, 600, 10, 20, true), new WindowPlacement(Store()).Read());
    }

    /// <summary>
    /// The rows pin a gap between pressing and letting go: 0.5 from rest presses nothing, but 0.4
    /// keeps Right held once it is down, and 0.1 releases it. Negative y is Up, and a NaN on one
    /// axis gives None even with the other at 0.9.
    /// </summary>
    public static TheoryData<float, float, PadButton, PadButton, PadButton> Sticks => new()
    {
        // x, y, held before, held after, pressed now
        { 0.9f, 0.1f, PadButton.None, PadButton.Right, PadButton.Right },
        { -0.7f, 0.2f, PadButton.None, PadButton.Left, PadButton.Left },
        { 0.1f, -0.95f, PadButton.None, PadButton.Up, PadButton.Up },
        { 0.2f, 0.8f, PadButton.None, PadButton.Down, PadButton.Down },
        { 0.5f, 0.0f, PadButton.None, PadButton.None, PadButton.None },
        { 0.9f, 0.0f, PadButton.Right, PadButton.Right, PadButton.None },
        { 0.4f, 0.0f, PadButton.Right, PadButton.Right, PadButton.None },
        { 0.1f, 0.1f, PadButton.Right, PadButton.None, PadButton.None },
        { float.NaN, 0.9f, PadButton.None, PadButton.None, PadButton.None },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_left_stick_presses_the_d_pad_once_per_lean(float x, float y, PadButton before, PadButton held, PadButton pressed)
    {
        Assert.Equal((held, pressed), RaylibInput.Stick(x, y, before));
    }

    [Fact]
    public void The_icon_is_a_rounded_square_with_the_ball_and_the_steps()
    {
        var pixels = WindowIcon.Pixels();
        uint At(int x, int y)
        {
            // Four bytes a pixel, row by row from the top left, packed so that the first byte ends
            // up highest and alpha lowest.
            int i = (y * WindowIcon.Size + x) * 4;
            return (uint)(pixels[i] << 24 | pixels[i + 1] << 16 | pixels[i + 2] << 8 | pixels[i + 3]);
        }

        Assert.Equal(WindowIcon.Size * WindowIcon.Size * 4, pixels.Length);
        // Only alpha is compared: the corner must be fully transparent, whatever colour it
        // carries.
        Assert.Equal(0u, At(0, 0) & 0xFF);
        Assert.Equal(0xFAF6FFFFu, At(46, 16));
        Assert.Equal(0xFF4096FFu, At(12, 50));
        Assert.Equal(0x1A1030FFu, At(32, 4));
    }
}
