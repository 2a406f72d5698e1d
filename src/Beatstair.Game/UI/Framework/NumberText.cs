using System.Globalization;

namespace Beatstair.Game.UI.Framework;

/// <summary>Decimal texts of small numbers, made once and shared, so showing a counter allocates nothing.</summary>
public static class NumberText
{
    private const int Cached = 1024;
    private static readonly string?[] s_texts = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return s_texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
