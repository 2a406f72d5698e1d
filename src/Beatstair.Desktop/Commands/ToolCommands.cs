using System.CommandLine;
using Beatstair.Studio.Catalogue;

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
        CataloguePack(),
    };

    private static Command CataloguePack()
    {
        var source = new Argument<string>("SRC") { Description = "Folder holding one folder per song" };
        var output = new Argument<string>("OUT") { Description = "Catalogue folder to write (replaced as a whole)" };
        var baseUrl = new Option<string>("--base-url") { Description = "Address the catalogue is served from", HelpName = "URL", Required = true };
        var command = new Command("pack", "Pack song folders into a catalogue the song server serves") { source, output, baseUrl };
        command.SetAction(parse => CataloguePacker.Pack(
            parse.GetRequiredValue(source), parse.GetRequiredValue(output), parse.GetRequiredValue(baseUrl), Console.Out));
        return command;
    }

    public static Command Import() => PendingCommand.Create("import", "Import an audio file as a playable song", "import");
}
