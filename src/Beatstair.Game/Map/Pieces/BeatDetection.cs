using System.Globalization;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Map.Pieces;

/// <summary>Records beat times by hand: the playback time of its audio source each time the left arrow key
/// goes down, and Space to start the song. The times come from the audio's own position, so they match
/// what a level hears, whatever the frame rate; a press that carries its own time is taken back to that moment,
/// so two presses a few milliseconds apart stay a few milliseconds apart, even within one frame.</summary>
public class BeatDetection : Component
{
    public const Key BeatKey = Key.Left;
    public const Key PlayKey = Key.Space;

    public AudioSource? m_source;
    public List<float> m_beats = new();

    /// <summary>The audio source's playback position now, in seconds.</summary>
    public float PlaybackTime => (float)m_source!.PrecisePosition;

    protected override void OnCreate()
    {
        // The recorder cannot work without a source on its object: it brings one when there is none.
        if (GetComponent<AudioSource>() == null) SceneObject.AddComponent(new AudioSource());
        Reset();
    }

    protected override void OnUpdate()
    {
        var input = World.Require().Input;
        int presses = input.KeyPressCount(BeatKey);
        if (presses > 0)
        {
            double now = PlaybackTime;
            double read = input.HostNow;
            for (int i = 0; i < presses; i++)
            {
                double at = input.PressTime(BeatKey, i);
                m_beats.Add((float)(double.IsFinite(at) && double.IsFinite(read) ? now - Math.Clamp(read - at, 0, 1) : now));
            }
        }
        if (input.IsKeyPressed(PlayKey)) PlayOrPause();
    }

    /// <summary>Starts the song; while it plays, pauses it, and a paused song goes on from where it stood.
    /// Starting again each time would throw the song back to its beginning in the middle of a take.</summary>
    public void PlayOrPause()
    {
        var source = m_source!;
        if (source.IsPlaying) source.Pause();
        else if (source.IsPaused) source.UnPause();
        else source.Play();
    }

    /// <summary>Logs the times so far as a wrapped JSON list, indented, and returns that text.</summary>
    public string Gen()
    {
        string json = JsonHelper.ToJson(m_beats.ToArray());
        Log.Info(json);
        return json;
    }

    /// <summary>Records the playback time now and logs it.</summary>
    public void OnBeat()
    {
        float time = PlaybackTime;
        m_beats.Add(time);
        Log.Info("Beat: " + time.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Takes the audio source of its own object when none is set.</summary>
    public void Reset()
    {
        if (m_source == null) m_source = GetComponent<AudioSource>();
    }
}
