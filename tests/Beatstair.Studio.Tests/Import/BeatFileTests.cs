/*
 * Checks the text form of beat files: how FloatText writes a number and how BeatFileWriter puts
 * times into JSON. The exact strings pin the form, and the round trips show that no time changes
 * on its way through the text.
 */
using System.Text.Json;
using Beatstair.Studio.Import;

namespace Beatstair.Studio.Tests.Import;

public class BeatFileTests
{
    /// <summary>
    /// Whole numbers gain ".0", while a number in exponent form such as 1E-05 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(0f, "0.0")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(123.456f, "123.456")]
    [InlineData(16777216f, "16777216.0")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(-2f, "-2.0")]
    public void Writes_floats_as_the_shortest_text_with_a_decimal_point(float value, string text)
    {
        Assert.Equal(text, FloatText.Format(value));
        // Short text is only acceptable if it reads back as the same float, so this compares
        // without a tolerance.
        Assert.Equal(value, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// JSON has no notation for NaN or infinity, so these must fail instead of producing a file
    /// that no parser accepts.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Refuses_numbers_json_cannot_hold(float value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatText.Format(value));
    }

    [Fact]
    public void Writes_the_beat_file_form()
    {
        string json = BeatFileWriter.ToJson([1.0f, 1.5f, 2.5f]);

        Assert.Equal(
            """{"m_Data":[{"time":1.0,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":0},{"time":1.5,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":0},{"time":2.5,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":0}]}""",
            json);
    }

    [Fact]
    public void Keeps_every_time_exactly_through_the_text()
    {
        // The seed is fixed, so the same 300 times between 0 and 400 are tried on each run.
        var random = new Random(9);
        var times = Enumerable.Range(0, 300).Select(_ => (float)(random.NextDouble() * 400)).ToArray();

        using var document = JsonDocument.Parse(BeatFileWriter.ToJson(times));

        var read = document.RootElement.GetProperty("m_Data").EnumerateArray().Select(b => b.GetProperty("time").GetSingle()).ToArray();
        Assert.Equal(times, read);
    }

    [Fact]
    public void Writes_an_empty_list_as_an_empty_array()
    {
        Assert.Equal("""{"m_Data":[]}""", BeatFileWriter.ToJson([]));
    }
}
