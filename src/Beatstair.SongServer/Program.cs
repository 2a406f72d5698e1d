/*
 * Runs the server from parsed options until shutdown, with the exit code telling the outcome: 2
 * for unusable arguments, 1 when listening fails, 0 after a normal stop.
 */
namespace Beatstair.SongServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = SongServerOptions.Parse(args, out string error);
        if (options is null)
        {
            Console.Error.WriteLine("song server: " + error);
            return 2;
        }

        await using var app = SongServerApp.Build(options.Root, options.Urls);
        try
        {
            await app.StartAsync();
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine($"song server: cannot listen on '{options.Urls}': {e.Message}");
            return 1;
        }
        // Printed after the start because only then does app.Urls hold the real port when 0 was
        // asked for.
        Console.WriteLine($"song server: serving '{Path.GetFullPath(options.Root)}' at {string.Join(", ", app.Urls)}");
        await app.WaitForShutdownAsync();
        return 0;
    }
}
