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
        StudioAnalysisCommands.Onsets(),
        StudioAnalysisCommands.Score(),
    };

    public static Command Catalogue() => new("catalogue", "Song catalogue tools")
    {
        CataloguePackCommand.Create(),
    };

    /// <summary>Import reads the command line's own --data-dir, given before or after the command's name.</summary>
    public static Command Import(Option<string?> dataDir) =>
        StudioAnalysisCommands.Import(dataDir, folder => Beatstair.Engine.Platform.AppPaths.Resolve(folder).PersistentDataPath);
}
