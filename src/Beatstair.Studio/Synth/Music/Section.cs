/*
 * Turns a compact text form into back-to-back sections of a song, each starting at the bar where
 * the one before it ends.
 */
namespace Beatstair.Studio.Synth.Music;

public enum SectionKind
{
    Intro,
    Verse,
    Build,
    Chorus,
    Break,
    Outro,
}

public readonly record struct Section(SectionKind Kind, int StartBar, int Bars)
{
    /// <summary>
    /// First bar after the section, so the range is half-open and this equals the next section's
    /// StartBar.
    /// </summary>
    public int EndBar => StartBar + Bars;

    /// <summary>Reads a form such as "I8 V8 B4 C8": kind letters with bar counts.</summary>
    public static Section[] ParseForm(string form)
    {
        var sections = new List<Section>();
        int bar = 0;
        foreach (string token in form.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Matching is case-sensitive, and B stands for Build while Break is X.
            SectionKind kind = token[0] switch
            {
                'I' => SectionKind.Intro,
                'V' => SectionKind.Verse,
                'B' => SectionKind.Build,
                'C' => SectionKind.Chorus,
                'X' => SectionKind.Break,
                'O' => SectionKind.Outro,
                _ => throw new FormatException($"Unknown section letter '{token[0]}' in form \"{form}\"."),
            };
            // A bare letter such as "V" leaves an empty span, on which the parse throws
            // FormatException.
            int bars = int.Parse(token.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
            if (bars <= 0)
            {
                throw new FormatException($"Section \"{token}\" needs at least one bar.");
            }

            sections.Add(new Section(kind, bar, bars));
            // "I8 V8 B4" gives starts 0, 8 and 16.
            bar += bars;
        }

        return [.. sections];
    }
}
