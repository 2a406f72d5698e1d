using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Beatstair.SongServer;

/// <summary>Builds the song server: a catalogue folder served read-only over HTTP.</summary>
public static class SongServerApp
{
    /// <summary>The server for <paramref name="root"/>, listening on <paramref name="urls"/> once started.
    /// A port of 0 picks a free one; <c>Urls</c> tells which after start.</summary>
    /// <param name="log">Where the per-request lines go; the console when none.</param>
    public static WebApplication Build(string root, string urls, TextWriter? log = null, TimeProvider? clock = null)
    {
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"catalogue folder '{root}' does not exist or is not a folder");

        // The content root is the program's own folder, so no settings file is picked up from wherever it runs.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);

        var app = builder.Build();
        var requestLog = new RequestLog(log ?? Console.Out);
        var endpoint = new CatalogueEndpoint(new CatalogueFiles(root), clock ?? TimeProvider.System);
        app.Use(requestLog.InvokeAsync);
        app.Run(endpoint.HandleAsync);
        return app;
    }
}
