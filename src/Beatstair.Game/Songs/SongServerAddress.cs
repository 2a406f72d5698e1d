using Beatstair.Engine.Net;
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;

namespace Beatstair.Game.Songs;

/// <summary>The song list's address, a setting: the one given on the command line is used and remembered in
/// the preferences; without one the remembered one is used; without either nothing is fetched.</summary>
public static class SongServerAddress
{
    /// <summary>Preference key of the remembered address.</summary>
    public const string PrefsKey = "serverUrlKey";

    /// <summary>The served list's name in a catalogue folder, added to an address that names a folder.</summary>
    public const string ListFileName = "songs.json";

    /// <summary>The list address for this run; empty when there is none.</summary>
    public static string Resolve(string? given)
    {
        var store = Prefs.Store;
        if (!string.IsNullOrWhiteSpace(given))
        {
            given = given.Trim();
            var address = ListAddress(given);
            if (address is not null)
            {
                if (store.GetString(PrefsKey) != given) store.SetString(PrefsKey, given);
                return address;
            }
            Log.Warning($"Song server: '{WebRequest.ForLog(given)}' is not an http or https address and is not used");
        }
        return ListAddress(store.GetString(PrefsKey)) ?? "";
    }

    /// <summary>The song list's address for <paramref name="url"/>: an address naming a folder (no path, or a
    /// path ending in '/') is the catalogue's base and gets <see cref="ListFileName"/>; any other names the
    /// list itself. None when the text is not an absolute http or https address.</summary>
    public static string? ListAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)
            || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }
        if (!uri.AbsolutePath.EndsWith('/')) return uri.AbsoluteUri;
        return new UriBuilder(uri) { Path = uri.AbsolutePath + ListFileName }.Uri.AbsoluteUri;
    }
}
