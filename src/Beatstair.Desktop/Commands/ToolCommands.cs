using System.CommandLine;

namespace Beatstair.Desktop.Commands;

/// <summary>The authoring commands beside play: map checks, the studio tools, catalogue packing, import.</summary>
internal static class ToolCommands
{
    public static Command Map() => new("map", "Song map tools")
    {
        MapCheckCommand.Create(),
    };

    public static Command Studio() => new("studio", "Song authoring tools")
    {
        StudioSynthCommand.Create(),
        PendingCommand.Create("onsets", "Detect onsets and beats in an audio file", "studio onsets"),
        PendingCommand.Create("score", "Score a beat file against detected onsets", "studio score"),
    };

    public static Command Catalogue() => new("catalogue", "Song catalogue tools")
    {
        CataloguePackCommand.Create(),
    };

    public static Command Import() => PendingCommand.Create("import", "Import an audio file as a playable song", "import");
}
