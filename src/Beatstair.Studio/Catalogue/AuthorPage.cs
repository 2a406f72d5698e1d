using System.Globalization;
using System.Net;
using System.Text;

namespace Beatstair.Studio.Catalogue;

/// <summary>The page a catalogue serves for each of its songs (pages/&lt;id&gt;.html): the song's author with the
/// song, its tempo and length, and its package. A song whose song.json names no page of its own gets this one
/// as its page link, so its links panel has something real to open.</summary>
internal static class AuthorPage
{
    public const string Folder = "pages";

    public static string FileName(string id) => id + ".html";

    public static string Html(CatalogueEntry song, string packageUrl)
    {
        string title = WebUtility.HtmlEncode(song.Name);
        string author = WebUtility.HtmlEncode(song.Author);
        var page = new StringBuilder();
        page.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n");
        page.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
        page.Append("<title>").Append(author).Append(" - ").Append(title).Append("</title>\n");
        page.Append("<style>body{font-family:sans-serif;background:#1a1030;color:#f4f0ff;max-width:40em;margin:3em auto;padding:0 1em}")
            .Append("a{color:#ff4096}h1{color:#ff4096}</style>\n</head>\n<body>\n");
        page.Append("<h1>").Append(author).Append("</h1>\n");
        page.Append("<p>Songs by ").Append(author).Append(" in this catalogue:</p>\n<ul>\n<li><strong>").Append(title).Append("</strong>, ")
            .Append(song.Bmp.ToString(CultureInfo.InvariantCulture)).Append(" bpm, ")
            .Append((song.Length / 60).ToString(CultureInfo.InvariantCulture)).Append(':')
            .Append((song.Length % 60).ToString("00", CultureInfo.InvariantCulture))
            .Append(" - <a href=\"").Append(WebUtility.HtmlEncode(packageUrl)).Append("\">package</a></li>\n</ul>\n");
        page.Append("<p>Play it in Beatstair: the song list downloads it by itself.</p>\n</body>\n</html>\n");
        return page.ToString();
    }
}
