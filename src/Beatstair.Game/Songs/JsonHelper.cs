using Beatstair.Engine;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Json;

namespace Beatstair.Game.Songs;

/// <summary>The JSON list operations every list in the game goes through (as <see cref="JsonWrapper{T}"/>).
/// Reading throws <see cref="JsonRecordException"/> on text that is not valid JSON for the wrapper; an
/// empty text reads as a list of nothing.</summary>
public static class JsonHelper
{
    public static List<T> ToList<T>(string json) => Wrapper<T>(json).m_Data;

    public static T[] ToArray<T>(string json) => Wrapper<T>(json).ToArray();

    public static JsonWrapper<T> Wrapper<T>(string json) => JsonRecord.FromJson<JsonWrapper<T>>(json) ?? new JsonWrapper<T>();

    /// <summary>The list held by the built-in text resource of that name; none when there is no such resource.</summary>
    public static List<T>? Load<T>(string pathJsonFile)
    {
        var asset = World.Require().Resources.Load<TextAsset>(pathJsonFile);
        return asset is null ? null : ToList<T>(asset.Text);
    }

    public static T? FromJson<T>(string json) where T : new() => JsonRecord.FromJson<T>(json);

    /// <summary>The items wrapped and pretty-printed, for diagnostic dumps to the log.</summary>
    public static string ToJson<T>(T[] array)
    {
        var wrapper = new JsonWrapper<T> { Data = new List<T>(array) };
        return JsonRecord.ToJson(wrapper, pretty: true);
    }

    /// <summary>Does nothing: the game keeps its records in the preference store, not in list files.</summary>
    public static void SaveToFile(string json, string pathSave) { }

    /// <summary>Does nothing: each song record saves itself.</summary>
    public static void SaveToPrefs(string json, string keySave) { }
}
