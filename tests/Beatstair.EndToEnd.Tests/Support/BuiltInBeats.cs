using System.Text.Json;

namespace Beatstair.EndToEnd.Tests.Support;

/// <summary>The beat times of a built-in song, read from the assets copied beside the tests.</summary>
internal static class BuiltInBeats
{
    public static float[] Times(string songId)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "songs", songId, "beats.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("m_Data").EnumerateArray().Select(b => b.GetProperty("time").GetSingle()).ToArray();
    }
}
