using System.CommandLine;
using Beatstair.Game.Map;

namespace Beatstair.Desktop.Commands;

/// <summary>"check FILE [--speed S]" under "map": lays a beat file out as a level would and prints every
/// beat's place, the end point and the warnings as JSON. Exit code 2 when the file cannot be read.</summary>
public static class MapCheckCommand
{
    public static Command Create()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "the beat file ({\"m_Data\":[...]})" };
        var speed = new Option<float>("--speed")
        {
            Description = "the body's speed in world units per second",
            DefaultValueFactory = _ => MapCheck.DefaultSpeed,
        };
        var command = new Command("check", "Lay a beat file out and report each beat's place and the problems found");
        command.Arguments.Add(file);
        command.Options.Add(speed);
        command.SetAction(result => MapCheck.CheckFile(
            result.GetValue(file)!.FullName,
            result.GetValue(speed),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error));
        return command;
    }
}
