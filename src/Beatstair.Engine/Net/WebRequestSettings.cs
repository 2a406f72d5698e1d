namespace Beatstair.Engine.Net;

/// <summary>How long a web request may take and how many redirects it follows. The host may replace
/// <see cref="Current"/> (tests use short timeouts); each request keeps the settings it started with.</summary>
public sealed record WebRequestSettings
{
    /// <summary>Longest wait for the connection to the server.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest time for the whole request: connection, redirects and the body.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Redirects followed before the request ends with an error.</summary>
    public int MaxRedirects { get; init; } = 5;

    public static WebRequestSettings Default { get; } = new();
}
