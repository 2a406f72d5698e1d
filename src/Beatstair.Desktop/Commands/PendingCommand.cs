using System.CommandLine;

namespace Beatstair.Desktop.Commands;

/// <summary>Stands in for a tool command whose code is not part of this build yet: it takes any arguments
/// and says so plainly instead of failing obscurely.</summary>
internal static class PendingCommand
{
    public const int ExitCode = 1;

    public static Command Create(string name, string description, string fullName)
    {
        var command = new Command(name, description + " (not available in this build yet)")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        command.SetAction(_ =>
        {
            Console.Error.WriteLine($"'beatstair {fullName}' is not available in this build yet.");
            return ExitCode;
        });
        return command;
    }
}
