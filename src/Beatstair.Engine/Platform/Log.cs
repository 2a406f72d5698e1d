namespace Beatstair.Engine.Platform;

/// <summary>Placeholder log until the full log with sinks lands.</summary>
public static class Log
{
    public static void Info(string line) => Console.WriteLine(line);
    public static void Warning(string line) => Console.WriteLine(line);
    public static void Error(string line) => Console.Error.WriteLine(line);
}
