namespace Beatstair.EndToEnd.Tests.Support;

/// <summary>Tests that press through the display's own pointer and keyboard (xdotool clicks and keys): those
/// go to whichever window is under the pointer or has the focus, and a window opening beside them takes the
/// focus as it appears. xunit runs this collection alone, after the parallel ones. Window tests that only
/// look (screenshots read from their own frame, sizes set by process id) run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayInputCollection
{
    public const string Name = "the display's pointer and keyboard";
}
