/*
 * Hands the arguments and GameRunner.Play to the command line, whose result becomes the exit code.
 */
using Beatstair.Desktop.Cli;
using Beatstair.Desktop.Hosting;

namespace Beatstair.Desktop;

public static class Program
{
    public static int Main(string[] args) => BeatstairCommandLine.Run(args, GameRunner.Play);
}
