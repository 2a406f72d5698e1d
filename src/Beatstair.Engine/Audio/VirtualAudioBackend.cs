/*
 * Stands in for a sound device by keeping time only. CreateVoice adds each voice to a list, Update
 * moves the voices in that list forward by the frame's delta, and disposing a voice takes it out
 * again. Position therefore changes between frames only through Update, and a voice no longer in
 * the list stands still.
 */
namespace Beatstair.Engine.Audio;

/// <summary>Plays nothing: every voice's position advances with the frame clock, so headless runs keep
/// the song's timing exactly.</summary>
public sealed class VirtualAudioBackend : IAudioBackend
{
    private readonly List<VirtualVoice> _voices = new();

    public string Name => "virtual";
    public bool IsVirtual => true;
    public float MasterVolume { get; set; } = 1f;

    public void Prepare(AudioClip clip) { }

    public void Release(AudioClip clip) { }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new VirtualVoice(this, clip);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDelta)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Advance(unscaledDelta);
    }

    private void Remove(VirtualVoice v) => _voices.Remove(v);

    /// <summary>
    /// Voices still held by callers are only dropped from the list, so their state stays readable
    /// but Update no longer moves them.
    /// </summary>
    public void Dispose() => _voices.Clear();

    private sealed class VirtualVoice(VirtualAudioBackend owner, AudioClip clip) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        public bool IsPlaying { get; private set; }
        public bool IsPaused { get; private set; }
        public double Position { get; private set; }
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }

        public void Play(double fromSeconds)
        {
            // A start past the end is held at the clip's length, so the next Advance ends the
            // voice, or wraps it when looping.
            Position = Math.Clamp(fromSeconds, 0, Clip.Info.LengthSeconds);
            IsPlaying = true;
            IsPaused = false;
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            IsPlaying = false;
            IsPaused = true;
        }

        public void Resume()
        {
            // Only a paused voice resumes; after Stop both flags are false, so this does nothing.
            if (!IsPaused) return;
            IsPaused = false;
            IsPlaying = true;
        }

        public void Stop()
        {
            IsPlaying = IsPaused = false;
            Position = 0;
        }

        internal void Advance(float dt)
        {
            if (!IsPlaying) return;
            Position += dt;
            double length = Clip.Info.LengthSeconds;
            if (Position < length) return;
            // The remainder keeps the overshoot, so loops do not drift: in a 10 s clip, 9.99 +
            // 0.02 continues at 0.01. A zero length must not get here, since the remainder would
            // be NaN.
            if (Loop && length > 0) Position %= length;
            else
            {
                Position = 0;
                IsPlaying = false;
            }
        }

        public void Dispose() => owner.Remove(this);
    }
}
