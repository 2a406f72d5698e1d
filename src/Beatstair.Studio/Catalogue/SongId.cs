namespace Beatstair.Studio.Catalogue;

/// <summary>Song ids name files on the player's device and in the catalogue, so only a safe alphabet is allowed.</summary>
public static class SongId
{
    public const int MaxLength = 64;

    public static bool IsValid(string id)
    {
        if (id.Length is 0 or > MaxLength || id is "." or "..") return false;
        foreach (char c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_' && c != '-') return false;
        }
        return true;
    }
}
