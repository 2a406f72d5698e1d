using System.Globalization;

namespace Beatstair.Studio.Import;

/// <summary>Floats as the shortest text that reads back the same, with ".0" on whole numbers.</summary>
public static class FloatText
{
    public static string Format(float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON has no text for a non-finite number.");
        }
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E') < 0 ? text + ".0" : text;
    }
}
