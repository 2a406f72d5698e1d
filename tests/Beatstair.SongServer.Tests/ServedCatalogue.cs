/*
 * Builds a temporary folder of fixture files, runs the song server on it in this process and sends
 * it raw requests. The constructor lays out the files, InitializeAsync then starts the server and
 * learns its port, and DisposeAsync stops it and deletes the folder. As an xUnit class fixture,
 * one instance serves all tests of a class, so files written and log lines gathered by one test
 * remain visible to the next. File times and the server's clock are fixed, which keeps date
 * results repeatable.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;

namespace Beatstair.SongServer.Tests;

/// <summary>A catalogue folder with a secret file beside it, served on a free loopback port.</summary>
public sealed class ServedCatalogue : IAsyncLifetime
{
    /// <summary>Write time of every fixture file, so date comparisons never depend on when the test runs.</summary>
    public static readonly DateTime FileTimeUtc = new(2024, 3, 1, 12, 0, 0, 500, DateTimeKind.Utc);

    /// <summary>What the server believes "now" is: a while after the files were written.</summary>
    public static readonly DateTimeOffset Now = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Also the content of the hidden file under the root, so a search for this one text detects a
    /// leak of either file.
    /// </summary>
    public const string SecretMarker = "SECRET-beside-the-root";
    public const string SongsJson = "{\"m_Data\":[]}";

    private WebApplication? _app;
    private readonly StringWriter _log = new();
    private readonly TextWriter _syncLog;

    public ServedCatalogue()
    {
        // The synchronized wrapper locks on itself for each call, so LogText can take the same
        // lock and not read the buffer in the middle of a server write.
        _syncLog = TextWriter.Synchronized(_log);
        Base = Directory.CreateTempSubdirectory("songserver-test-").FullName;
        Root = Path.Combine(Base, "root");
        SecretPath = Path.Combine(Base, "secret.txt");
        Directory.CreateDirectory(Path.Combine(Root, "packages"));
        File.WriteAllText(SecretPath, SecretMarker);
        Write("songs.json", Encoding.UTF8.GetBytes(SongsJson));
        Write("packages/song-1.zip", PackageBytes);
        Write("notes.txt", "plain notes"u8.ToArray());
        Directory.CreateDirectory(Path.Combine(Root, "pages"));
        Write("pages/song-1.html", "<!DOCTYPE html><title>song</title>"u8.ToArray());
        Write(".hidden", Encoding.UTF8.GetBytes(SecretMarker));
        // The links cover three cases: a file outside the root, a file inside it, and a folder
        // outside it. The last points at the root's own parent, through which the secret file
        // could be reached.
        File.CreateSymbolicLink(Path.Combine(Root, "outside-link.json"), SecretPath);
        File.CreateSymbolicLink(Path.Combine(Root, "inside-link.json"), Path.Combine(Root, "songs.json"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "outside-dir"), Base);
    }

    /// <summary>Bytes of every value, so a truncated or re-encoded body cannot pass for the right one.</summary>
    public static byte[] PackageBytes { get; } = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 31 % 256)).ToArray();

    public string Base { get; }
    public string Root { get; }
    public string SecretPath { get; }
    public int Port { get; private set; }

    public string LogText
    {
        get { lock (_syncLog) return _log.ToString(); }
    }

    /// <summary>
    /// Expects the target folder to exist already. The time is set after the bytes, since writing
    /// would move it; a rewritten file therefore keeps the same modification time.
    /// </summary>
    public void Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Root, relative);
        File.WriteAllBytes(path, bytes);
        File.SetLastWriteTimeUtc(path, FileTimeUtc);
    }

    public Task<RawResponse> SendAsync(string method, string target, params (string, string)[] headers) =>
        RawHttp.SendAsync(Port, method, target, headers);

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the real number can be read from the app's
        // addresses only after StartAsync.
        _app = SongServerApp.Build(Root, "http://127.0.0.1:0", _syncLog, new FixedClock(Now));
        await _app.StartAsync();
        Port = new Uri(_app.Urls.Single()).Port;
    }

    public async Task DisposeAsync()
    {
        // The app is null when it could not be built; the folder is deleted even then. Otherwise
        // the server stops first, so it is no longer serving files while they go.
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
        Directory.Delete(Base, recursive: true);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Fixes the date alone; elapsed-time measurement still comes from the base class.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now;
    }
}
