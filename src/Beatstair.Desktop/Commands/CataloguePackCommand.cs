using System.CommandLine;
using Beatstair.Studio.Catalogue;

namespace Beatstair.Desktop.Commands;

/// <summary>"pack SRC OUT --base-url URL" under "catalogue": packs a folder of song folders into a catalogue
/// folder (songs.json and packages/&lt;id&gt;.zip) that the song server, or any static web server, serves.
/// Exit code 2 when an argument or a song folder is refused, 1 when the output cannot be written; in both
/// cases the output folder is left as it was.</summary>
public static class CataloguePackCommand
{
    public static Command Create()
    {
        var source = new Argument<string>("SRC") { Description = "Folder holding one folder per song" };
        var output = new Argument<string>("OUT") { Description = "Catalogue folder to write (replaced as a whole)" };
        var baseUrl = new Option<string>("--base-url")
        {
            Description = "Address the catalogue is served from; package addresses in the song list start with it",
            HelpName = "URL",
            Required = true,
        };
        var command = new Command("pack", "Pack song folders into a catalogue the song server serves") { source, output, baseUrl };
        command.SetAction(parse => CataloguePacker.Pack(
            parse.GetRequiredValue(source),
            parse.GetRequiredValue(output),
            parse.GetRequiredValue(baseUrl),
            parse.InvocationConfiguration.Output));
        return command;
    }
}
