using System.Globalization;

namespace Beatstair.Engine.Json;

/// <summary>Number text for stored JSON: the shortest text that reads back to the same value, with
/// ".0" on whole numbers so a float never reads like an integer (3.0, 0.0, -0.0, 1E+21). Only finite
/// values have a number text; callers write NaN and the infinities their own way.</summary>
internal static class JsonNumbers
{
    /// <summary>Room for any float or double in this form.</summary>
    public const int MaxLength = 32;

    public static int Format(float value, Span<byte> destination)
    {
        value.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
        return AddPointZero(destination, written);
    }

    public static int Format(double value, Span<byte> destination)
    {
        value.TryFormat(destination, out int written, "R", CultureInfo.InvariantCulture);
        return AddPointZero(destination, written);
    }

    public static string ToText(float value)
    {
        Span<byte> text = stackalloc byte[MaxLength];
        return System.Text.Encoding.ASCII.GetString(text[..Format(value, text)]);
    }

    public static string ToText(double value)
    {
        Span<byte> text = stackalloc byte[MaxLength];
        return System.Text.Encoding.ASCII.GetString(text[..Format(value, text)]);
    }

    /// <summary>Whether number text is written as a fraction or with an exponent.</summary>
    public static bool LooksFractional(ReadOnlySpan<byte> number) => number.IndexOfAny(".eE"u8) >= 0;

    public static bool TryParse(ReadOnlySpan<byte> number, out float value) =>
        float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public static bool TryParse(ReadOnlySpan<byte> number, out double value) =>
        double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private static int AddPointZero(Span<byte> text, int length)
    {
        if (LooksFractional(text[..length])) return length;
        ".0"u8.CopyTo(text[length..]);
        return length + 2;
    }
}
