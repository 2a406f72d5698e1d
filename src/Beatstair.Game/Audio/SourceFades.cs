using Beatstair.Engine.Audio;
using Beatstair.Engine.Tweening;

namespace Beatstair.Game.Audio;

/// <summary>Fades of one audio source's volume to silence that end in a pause or a stop. When a fade
/// completes the source is paused or stopped and its volume goes back to the resting volume: the one it had
/// before the first of the fades running together began, so a fade started during another cannot leave the
/// source quieter than the player set it. A fade can be called off (a new clip, a resume), which puts the
/// resting volume back at once.</summary>
internal sealed class SourceFades
{
    private readonly List<Fade> _running = new(2);
    private readonly Stack<Fade> _spare = new(2);
    private readonly Action _onPauseCompleted;
    private float _restingVolume;

    /// <param name="onPauseCompleted">Called after a pause fade has paused the source.</param>
    public SourceFades(Action onPauseCompleted)
    {
        _onPauseCompleted = onPauseCompleted;
    }

    public int RunningCount => _running.Count;

    public void FadeToPause(AudioSource source, float seconds) => Begin(source, seconds, pause: true);

    public void FadeToStop(AudioSource source, float seconds) => Begin(source, seconds, pause: false);

    /// <summary>Calls off every running fade and puts the resting volume back.</summary>
    public void CancelAll()
    {
        if (_running.Count == 0) return;
        for (int i = _running.Count - 1; i >= 0; i--) Cancel(_running[i]);
    }

    /// <summary>Calls off the running pause fades; stop fades go on.</summary>
    public void CancelPauses()
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Pause) Cancel(_running[i]);
    }

    private void Begin(AudioSource source, float seconds, bool pause)
    {
        if (_running.Count == 0) _restingVolume = source.Volume;
        var fade = _spare.Count > 0 ? _spare.Pop() : new Fade(this);
        fade.Source = source;
        fade.Pause = pause;
        fade.Tween = Tween.To(source, static s => s.Volume, static (s, v) => s.Volume = v, 0f, seconds)
            .OnComplete(fade, static f => f.Owner.Complete(f));
        _running.Add(fade);
    }

    private void Complete(Fade fade)
    {
        var source = fade.Source!;
        bool pause = fade.Pause;
        Release(fade);
        if (pause) source.Pause();
        else source.Stop();
        source.Volume = _restingVolume;
        if (pause) _onPauseCompleted();
    }

    private void Cancel(Fade fade)
    {
        var source = fade.Source!;
        fade.Tween.Kill();
        Release(fade);
        source.Volume = _restingVolume;
    }

    private void Release(Fade fade)
    {
        _running.Remove(fade);
        fade.Source = null;
        fade.Tween = default;
        _spare.Push(fade);
    }

    private sealed class Fade(SourceFades owner)
    {
        public readonly SourceFades Owner = owner;
        public AudioSource? Source;
        public bool Pause;
        public Tween Tween;
    }
}
