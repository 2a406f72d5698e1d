/*
 * Groups the authoring commands into the map, studio and catalogue parents, with import standing
 * alone; each call builds a fresh command.
 */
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

    /// <summary>
    /// The delegate runs only when an import is carried out, so the data folder is resolved from
    /// that invocation's --data-dir value.
    /// </summary>
    public static Command Import() =>
        StudioAnalysisCommands.Import(dataDir => Beatstair.Engine.Platform.AppPaths.Resolve(dataDir).PersistentDataPath);
}
