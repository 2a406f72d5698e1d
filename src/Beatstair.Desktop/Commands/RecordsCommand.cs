using System.CommandLine;
using System.Reflection;
using Beatstair.Engine.Json;
using Beatstair.Engine.Scenes;

namespace Beatstair.Desktop.Commands;

/// <summary>"records": every record type of the game's assemblies, its fields in the order written and a
/// sample read back from JSON, one line each. Two builds of the same code print the same lines; exit code 1
/// when a sample does not come back unchanged.</summary>
public static class RecordsCommand
{
    public static Command Create()
    {
        var command = new Command("records", "List every record type's JSON fields and read a sample of each back, for comparing builds");
        command.SetAction(result => Run(result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>The executable's own assembly and those it is built from, the record codec's whole domain.</summary>
    public static Assembly[] GameAssemblies() =>
    [
        typeof(JsonRecord).Assembly,
        typeof(Beatstair.Game.Config.GameConfig).Assembly,
        typeof(Beatstair.Studio.Import.SongImporter).Assembly,
        typeof(RecordsCommand).Assembly,
    ];

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification =
        "The native build roots each of these assemblies whole, so every type they declare is listed.")]
    public static int Run(TextWriter output, TextWriter error)
    {
        int faults = 0, types = 0;
        foreach (Assembly assembly in GameAssemblies())
        {
            foreach (Type type in RecordSurvey.RecordTypesIn(assembly, typeof(Component), typeof(SceneObject), typeof(Transform)))
            {
                RecordSurveyEntry entry = RecordSurvey.Survey(type);
                output.WriteLine(entry.ToString());
                types++;
                if (!entry.RoundTrips) faults++;
            }
        }
        if (faults > 0) error.WriteLine($"records: {faults} of {types} record types did not come back from JSON unchanged");
        return faults > 0 ? 1 : 0;
    }
}
