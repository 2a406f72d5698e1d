using System.Diagnostics;

namespace Beatstair.Engine.Platform;

/// <summary>Hands a checked link to the desktop.</summary>
public interface ILinkLauncher
{
    void Launch(string url);
}

/// <summary>Opens links through the desktop's handler. Links come from served song lists, so only a
/// few schemes pass, and the text is never given to a shell.</summary>
public sealed class LinkOpener(ILinkLauncher launcher)
{
    public const int MaxLength = 2048;

    // A desktop's opener hands these to the browser or the mail program; a phone store's own scheme opens nothing here.
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    public LinkOpener() : this(new ProcessLinkLauncher()) { }

    /// <summary>Starts opening the link; false (with a log line) when it is refused or fails to start.</summary>
    public bool Open(string? url)
    {
        string? refusal = Check(url);
        if (refusal != null)
        {
            Log.Warning($"Link refused ({refusal}): {Printable(url)}");
            return false;
        }

        try
        {
            launcher.Launch(url!);
            return true;
        }
        catch (Exception e)
        {
            // The screen shows the address to copy; the log keeps why.
            Log.Warning($"Link could not be opened: {Printable(url)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Null when the link may be opened, else why not.</summary>
    public static string? Check(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "empty";
        if (url.Length > MaxLength) return $"longer than {MaxLength} characters";
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return "control character or white space";
        }

        int colon = url.IndexOf(':');
        if (colon <= 0) return "not an absolute link";
        string scheme = url[..colon];
        if (!IsAllowedScheme(scheme)) return "scheme not allowed";
        if (url.Length == colon + 1) return "nothing after the scheme";
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !uri.Scheme.Equals(scheme, StringComparison.OrdinalIgnoreCase))
            return "not a well-formed link";
        if ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length == 0)
            return "no host";
        return null;
    }

    private static bool IsAllowedScheme(string scheme)
    {
        foreach (string allowed in AllowedSchemes)
            if (allowed.Equals(scheme, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    // Keeps a refused link from forging extra log lines or flooding the log.
    private static string Printable(string? url)
    {
        if (url == null) return "(none)";
        const int shown = 200;
        var chars = new char[Math.Min(url.Length, shown)];
        for (int i = 0; i < chars.Length; i++) chars[i] = char.IsControl(url[i]) ? '?' : url[i];
        string text = new(chars);
        return url.Length > shown ? text + "..." : text;
    }
}

/// <summary>Runs a program (xdg-open by default) with the link as its one argument, without a shell,
/// and does not wait for it. When the program ends with a failure, <paramref name="failed"/> hears of the link
/// (on another thread).</summary>
public sealed class ProcessLinkLauncher(string program = "xdg-open", Action<string>? failed = null) : ILinkLauncher
{
    public void Launch(string url)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        // Reap the child when it ends so no zombie stays behind.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            if (process.ExitCode != 0)
            {
                Log.Warning($"{program} ended with code {process.ExitCode}");
                failed?.Invoke(url);
            }
            process.Dispose();
        };
    }
}
