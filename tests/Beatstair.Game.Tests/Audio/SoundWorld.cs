/*
 * Builds a world from a temporary store, three generated clips and two scene objects, one for
 * effects and one for music, each with its own audio source. Tests drive it by stepping frames and
 * then ask the counting backend how often a clip was started. The backend hands every call on to a
 * virtual one and wraps each voice it creates, so a start is counted at the voice, whichever
 * player asked for it. The store lives as long as the world and is disposed after it.
 */
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Audio;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Audio;

/// <summary>A headless world at 1/60 s with the effect and music players on their own sources, and an audio
/// backend that counts how often each clip was started.</summary>
internal sealed class SoundWorld : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly TestStore _store = new();

    public SoundWorld(float? storedSoundVolume = null)
    {
        // Stored before the world and the player exist, so SoundFx can find the volume when it
        // starts; with null the key is left unset and the player meets a store without it.
        if (storedSoundVolume is { } v) _store.Store.SetFloat(SoundFx.KEY_VOLUME, v);
        Audio = new CountingBackend();
        World = _store.GiveTo(new World(new WorldOptions { AssetsRoot = _store.Folder, AudioBackend = Audio }));
        // The two long clips last 30 s, so they do not run out during a short test, while the
        // click is over after 0.05 s, or three frames.
        Song = World.Audio.CreateClip("song", TestSongs.Wav(30f));
        Preview = World.Audio.CreateClip("preview", TestSongs.Wav(30f));
        Click = World.Audio.CreateClip("click", TestSongs.Wav(0.05f));

        var fxObject = new SceneObject("SoundFx");
        // The source is added before the player on the same object, so it is already there when
        // the player is attached.
        var fxSource = fxObject.AddComponent<AudioSource>();
        Fx = fxObject.AddComponent(new SoundFx { m_clips = [new SoundFxInfo(SoundFxType.ClickButton, Click)] });
        FxSource = fxSource;

        var musicObject = new SceneObject("SoundMusic");
        MusicSource = musicObject.AddComponent<AudioSource>();
        Music = musicObject.AddComponent<SoundMusic>();
    }

    public World World { get; }
    public CountingBackend Audio { get; }
    public AudioClip Song { get; }
    public AudioClip Preview { get; }
    public AudioClip Click { get; }
    public SoundFx Fx { get; }
    public AudioSource FxSource { get; }
    public SoundMusic Music { get; }
    public AudioSource MusicSource { get; }
    public Engine.Storage.PreferenceStore Store => _store.Store;

    public void Frames(int n = 1)
    {
        FrameStepper.Frames(World, n, Step);
    }

    /// <summary>Frames until <paramref name="seconds"/> of play have passed.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    public void Dispose()
    {
        // The world is shut down and disposed while its store and folder still exist; the store
        // goes last.
        World.Shutdown();
        World.Dispose();
        _store.Dispose();
    }
}

/// <summary>The virtual backend, counting the starts of each clip's voices.</summary>
internal sealed class CountingBackend : IAudioBackend
{
    private readonly VirtualAudioBackend _inner = new();
    /// <summary>
    /// Keyed by clip name, so two clips of the same name would share one count.
    /// </summary>
    private readonly Dictionary<string, int> _starts = new();

    public string Name => _inner.Name;
    public bool IsVirtual => true;
    public float MasterVolume { get => _inner.MasterVolume; set => _inner.MasterVolume = value; }

    /// <summary>
    /// A clip that was never started has no entry and counts as 0.
    /// </summary>
    public int Starts(AudioClip clip) => _starts.GetValueOrDefault(clip.Name);

    public void Prepare(AudioClip clip) => _inner.Prepare(clip);
    public void Release(AudioClip clip) => _inner.Release(clip);
    /// <summary>
    /// Each voice is wrapped with a reference to this backend, so all voices of a clip add to the
    /// same count.
    /// </summary>
    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(_inner.CreateVoice(clip), this);
    public void Update(float unscaledDelta) => _inner.Update(unscaledDelta);
    public void Dispose() => _inner.Dispose();

    private sealed class Voice(IAudioVoice inner, CountingBackend owner) : IAudioVoice
    {
        public AudioClip Clip => inner.Clip;
        public bool IsPlaying => inner.IsPlaying;
        public bool IsPaused => inner.IsPaused;
        public double Position => inner.Position;
        public float Volume { get => inner.Volume; set => inner.Volume = value; }
        public bool Loop { get => inner.Loop; set => inner.Loop = value; }

        public void Play(double fromSeconds)
        {
            // Each Play counts, also a repeated one on the same voice; Resume goes past the count,
            // so a pause and resume is not a new start.
            owner._starts[Clip.Name] = owner.Starts(Clip) + 1;
            inner.Play(fromSeconds);
        }

        public void Pause() => inner.Pause();
        public void Resume() => inner.Resume();
        public void Stop() => inner.Stop();
        public void Dispose() => inner.Dispose();
    }
}
