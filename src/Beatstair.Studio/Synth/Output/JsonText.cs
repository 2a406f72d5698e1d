using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Beatstair.Studio.Synth.Output;

/// <summary>Shared settings of the JSON files the synthesiser writes.</summary>
public static class JsonText
{
    public static JsonWriterOptions Pretty => new()
    {
        Indented = true,
        IndentSize = 4,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static JsonWriterOptions Compact => new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Shortest text that reads back as the same 32-bit float, with ".0" on whole numbers.</summary>
    public static string Float(float value)
    {
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }
}
