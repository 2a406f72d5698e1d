using Beatstair.Engine.Assets;
using Beatstair.Engine.Audio;

namespace Beatstair.Game.Songs;

/// <summary>A song's audio and beat-file text as taken from its asset package.</summary>
public sealed class SongAsset
{
    public const string SoundAssetName = "sound";
    public const string JsonAssetName = "json";

    private AudioClip? m_sound;
    private string m_jsonText = "";

    public AudioClip? Sound
    {
        get => m_sound;
        set => m_sound = value;
    }

    public string JsonText
    {
        get => m_jsonText;
        set => m_jsonText = value;
    }

    /// <summary>Takes the package's "sound" clip and the text of its "json" asset (empty when missing).</summary>
    public void Load(AssetPackage package)
    {
        m_sound = package.LoadAsset<AudioClip>(SoundAssetName);
        m_jsonText = package.LoadAsset<TextAsset>(JsonAssetName)?.Text ?? "";
    }
}
