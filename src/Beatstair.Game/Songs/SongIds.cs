using System.Text.Json;

namespace Beatstair.Game.Songs;

/// <summary>A song id names a file on the device, so only a safe alphabet becomes one: 1 to 64 ASCII letters,
/// digits, '.', '_' and '-', and not "." or "..". No separator, drive letter or parent step can pass.</summary>
public static class SongIds
{
    public const int MaxLength = 64;

    public const string Rule = "1 to 64 letters, digits, '.', '_' or '-', and not '.' or '..'";

    public static bool IsValid(string? id)
    {
        if (id is null || id.Length is 0 or > MaxLength || id is "." or "..") return false;
        foreach (char c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or '-')) return false;
        }
        return true;
    }

    /// <summary>The id quoted and escaped for a log line, so a crafted id cannot break or forge lines.</summary>
    public static string ForLog(string? id) => $"\"{JsonEncodedText.Encode(id ?? "")}\"";
}
