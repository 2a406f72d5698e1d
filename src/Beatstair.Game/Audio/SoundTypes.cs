using Beatstair.Engine.Audio;

namespace Beatstair.Game.Audio;

/// <summary>Kinds of effect sound.</summary>
public enum SoundFxType
{
    ClickButton = 0,
    StartGame = 1,
    Unlock = 2,
    Dead = 3,
    Level = 4,
}

/// <summary>Kinds of background music.</summary>
public enum SoundMusicType
{
    MainMenu = 0,
    InGame = 1,
}

/// <summary>The clip of one kind of effect sound.</summary>
public sealed class SoundFxInfo
{
    public SoundFxType type;
    public AudioClip? clip;

    public SoundFxInfo() { }

    public SoundFxInfo(SoundFxType type, AudioClip? clip)
    {
        this.type = type;
        this.clip = clip;
    }
}

/// <summary>The clip of one kind of background music.</summary>
public sealed class SoundMusicInfo
{
    public SoundMusicType type;
    public AudioClip? clip;

    public SoundMusicInfo() { }

    public SoundMusicInfo(SoundMusicType type, AudioClip? clip)
    {
        this.type = type;
        this.clip = clip;
    }
}
