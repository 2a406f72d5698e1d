/*
 * Checks how TextLines splits a text into lines and measures them, without needing a real font.
 * HalfWidth supplies fixed advances, so at font size 20 a normal character is 10 units wide and a
 * bold one 20, and expected widths can be worked out by counting. Lines builds the layout and cuts
 * the source string by the reported starts and lengths. A last test covers the version number on
 * Text that signals layout changes.
 */
using Beatstair.Engine.UI;

namespace Beatstair.Engine.Tests.UI;

public class TextLinesTests
{
    /// <summary>Every character is half the font size wide; bold ones a full size.</summary>
    private sealed class HalfWidth : IGlyphMeasure
    {
        public float Advance(bool bold, int codepoint) => bold ? 1f : 0.5f;
    }

    /// <summary>
    /// Returns the text of the lines, and hands out the built layout for tests that need widths or
    /// the final font size.
    /// </summary>
    private static string[] Lines(Text text, float width, out TextLines lines)
    {
        lines = new TextLines();
        lines.Build(text, width, new HalfWidth());
        var result = new string[lines.Count];
        for (int i = 0; i < lines.Count; i++) result[i] = text.Value.Substring(lines.Start(i), lines.Length(i));
        return result;
    }

    // Font size 20: each character is 10 units wide.
    [Theory]
    [InlineData("one two three", 1000f, false, new[] { "one two three" })]
    [InlineData("one two three", 70f, false, new[] { "one two three" })]
    [InlineData("one two three", 70f, true, new[] { "one two", "three" })]
    [InlineData("one two three", 69f, true, new[] { "one", "two", "three" })]
    [InlineData("unbreakable words", 50f, true, new[] { "unbreakable", "words" })]
    [InlineData("first\nsecond", 1000f, false, new[] { "first", "second" })]
    [InlineData("crlf\r\nline\n", 1000f, true, new[] { "crlf", "line", "" })]
    [InlineData("", 100f, true, new[] { "" })]
    public void LinesBreakAtNewlinesAndWrapAtSpaces(string value, float width, bool wrap, string[] expected)
    {
        // "one two" is 7 characters, or 70 units: it fits a width of exactly 70 but breaks at 69.
        // A word wider than the limit stays whole, a carriage return before a newline is dropped,
        // a trailing newline adds an empty line, and empty text still has one line.
        var text = new Text { Value = value, FontSize = 20f, Wrap = wrap };
        Assert.Equal(expected, Lines(text, width, out _));
    }

    [Fact]
    public void LineWidthsLeaveOutTheSpaceAWrapBreaksAt()
    {
        var text = new Text { Value = "ab cd", FontSize = 20f, Wrap = true };
        // Thirty units hold "ab" and the space but not "c" after it. The space belongs to neither
        // line, so both measure 20.
        Lines(text, 30f, out var lines);
        Assert.Equal(20f, lines.Width(0));
        Assert.Equal(20f, lines.Width(1));
    }

    [Fact]
    public void BoldTextIsMeasuredWithTheBoldWidths()
    {
        var text = new Text { Value = "abcd", FontSize = 20f, Bold = true };
        Lines(text, 1000f, out var lines);
        Assert.Equal(80f, lines.Width(0));
    }

    [Theory]
    [InlineData(200f, 20f)]
    [InlineData(100f, 20f)]
    [InlineData(50f, 10f)]
    public void ShrinkToFitLowersTheSizeUntilTheWidestLineFits(float width, float expectedSize)
    {
        // Ten characters take 100 units at size 20. A width of 50 halves the size to 10, while a
        // width of 200 leaves it at 20, since fitting only shrinks.
        var text = new Text { Value = "0123456789", FontSize = 20f, ShrinkToFit = true };
        Lines(text, width, out var lines);
        Assert.Equal(expectedSize, lines.FontSize, 3);
        Assert.True(lines.Width(0) <= width + 0.001f);
    }

    [Fact]
    public void ACharacterOutsideTheBasicPlaneCountsOnce()
    {
        // The middle character is a surrogate pair: one glyph of 10 units but two chars in the
        // string. The width is thus 30, the length 4.
        var text = new Text { Value = "a\U0001F3B5b", FontSize = 20f };
        Lines(text, 1000f, out var lines);
        Assert.Equal(30f, lines.Width(0));
        Assert.Equal(4, lines.Length(0));
    }

    [Fact]
    public void TheLayoutVersionChangesOnlyWithWhatChangesTheLayout()
    {
        var text = new Text { Value = "abc" };
        int v = text.LayoutVersion;
        // Assigning an equal value, a colour or an alignment must not raise the version.
        text.Value = "abc";
        text.Color = Maths.Color4.Black;
        text.HorizontalAlign = HorizontalAlign.Left;
        Assert.Equal(v, text.LayoutVersion);
        text.Value = "abd";
        text.FontSize = 12f;
        // One step for the new value and one for the new font size.
        Assert.Equal(v + 2, text.LayoutVersion);
    }
}
