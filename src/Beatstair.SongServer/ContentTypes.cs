namespace Beatstair.SongServer;

/// <summary>The content types a catalogue needs (its list, packages and song pages); anything else goes out as plain bytes.</summary>
public static class ContentTypes
{
    public const string Json = "application/json";
    public const string Zip = "application/zip";
    public const string Bytes = "application/octet-stream";
    public const string Html = "text/html; charset=utf-8";

    public static string For(string path)
    {
        string ext = Path.GetExtension(path);
        if (ext.Equals(".json", StringComparison.OrdinalIgnoreCase)) return Json;
        if (ext.Equals(".zip", StringComparison.OrdinalIgnoreCase)) return Zip;
        if (ext.Equals(".html", StringComparison.OrdinalIgnoreCase)) return Html;
        return Bytes;
    }
}
