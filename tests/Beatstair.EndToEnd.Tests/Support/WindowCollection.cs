namespace Beatstair.EndToEnd.Tests.Support;

/// <summary>Tests that open game windows on the one display run one after another: a window test that finds
/// its window by title (to resize it) would otherwise reach another test's window too.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Game windows on one display";
}
