using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;

namespace Beatstair.Game.Audio;

/// <summary>The player's three volumes, 0 to 100, stored: music (a level's song), effects (the clips played on
/// top) and previews (a song heard from the menu). The music and sound switch still silences all of them.</summary>
public static class SoundVolumes
{
    public const string MusicKey = "musicVolume";
    public const string EffectsKey = "effectsVolume";
    public const string PreviewsKey = "previewsVolume";
    public const int Max = 100;

    public static int Music { get => Read(MusicKey); set => Write(MusicKey, value); }

    public static int Effects { get => Read(EffectsKey); set => Write(EffectsKey, value); }

    public static int Previews { get => Read(PreviewsKey); set => Write(PreviewsKey, value); }

    // Sources whose clip is a preview, so that a change of a volume reaches what plays now.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioSource, object> s_previews = new();

    /// <summary>Gives the source the volumes for what it starts to play.</summary>
    public static void Playing(AudioSource? source, bool preview)
    {
        if (source is null || !Prefs.IsSet) return;
        if (preview) s_previews.AddOrUpdate(source, true);
        else s_previews.Remove(source);
        Apply(source);
    }

    /// <summary>Applies the stored volumes to every source of the game's two players.</summary>
    public static void ApplyAll()
    {
        if (SoundFx.Active) Apply(SoundFx.Instance.m_audioSource);
        if (SoundMusic.Active) Apply(SoundMusic.Instance.m_audioSource);
    }

    private static void Apply(AudioSource? source)
    {
        if (source is null) return;
        source.ClipGain = (s_previews.TryGetValue(source, out _) ? Previews : Music) / (float)Max;
        source.OneShotGain = Effects / (float)Max;
    }

    /// <summary>A stored volume, 100 when none is stored; one out of range is logged and clamped.</summary>
    private static int Read(string key)
    {
        int value = Prefs.Store.GetInt(key, Max);
        if (value is >= 0 and <= Max) return value;
        Log.Warning($"Stored volume {key} = {value} is out of 0-{Max}; {Math.Clamp(value, 0, Max)} is used");
        return Math.Clamp(value, 0, Max);
    }

    private static void Write(string key, int value)
    {
        Prefs.Store.SetInt(key, Math.Clamp(value, 0, Max));
        ApplyAll();
    }
}
