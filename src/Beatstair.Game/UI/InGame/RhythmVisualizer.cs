using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Audio;
using Beatstair.Game.Level;
using Beatstair.Game.Map;

namespace Beatstair.Game.UI.InGame;

/// <summary>A row of bars that move with the song of the level. The engine gives no samples of the playing
/// song, so the level comes from the song's own beats: each beat the song passes makes the bars jump, the
/// jump dies away, and a gentle ripple keeps them moving while the song plays.</summary>
public sealed class RhythmVisualizer : Component
{
    public List<RectTransform> m_bars = new();
    public float m_minHeight = 18f;
    public float m_maxHeight = 220f;

    /// <summary>How fast a beat's jump dies away, per second (e-folding rate).</summary>
    public float m_decay = 6f;

    private int m_nextBeat;
    private float m_lastTime = -1f;
    private float m_energy;
    private float m_liveliness;

    /// <summary>The strength of the last beat's jump left now, 0 to 1.</summary>
    public float Energy => m_energy;

    protected override void OnEnable()
    {
        m_nextBeat = 0;
        m_lastTime = -1f;
        m_energy = 0f;
        m_liveliness = 0f;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        var source = SoundFx.Active ? SoundFx.Instance.m_audioSource : null;
        bool playing = source is { IsPlaying: true };
        float songTime = source?.Time ?? 0f;

        m_energy *= MathF.Exp(-m_decay * dt);
        if (playing) CountBeats(songTime);
        m_liveliness = Math.Clamp(m_liveliness + (playing ? dt : -dt) * 3f, 0f, 1f);

        int n = m_bars.Count;
        for (int i = 0; i < n; i++)
        {
            float across = n > 1 ? i / (float)(n - 1) : 0.5f;
            // Bars in the middle answer the beat most; each ripples at its own pace.
            float shape = 0.45f + 0.55f * MathF.Sin(MathF.PI * across);
            float ripple = 0.5f + 0.5f * MathF.Sin(songTime * (5f + 2.3f * i) + i * 1.7f);
            float level = Math.Clamp(m_energy * shape * (0.75f + 0.25f * ripple) + m_liveliness * 0.18f * ripple, 0f, 1f);
            var bar = m_bars[i];
            bar.SizeDelta = new Vector2(bar.SizeDelta.X, m_minHeight + (m_maxHeight - m_minHeight) * level);
        }
    }

    /// <summary>A beat passed since the last frame makes the bars jump. A song that went back (a revive, a new
    /// level) finds its place in the beats again.</summary>
    private void CountBeats(float songTime)
    {
        var beats = GameController.Active ? GameController.Instance.MapLoad?.m_beatsPos : null;
        if (beats is null) return;
        if (songTime < m_lastTime || m_nextBeat > beats.Count) m_nextBeat = FirstAfter(beats, songTime);
        while (m_nextBeat < beats.Count && beats[m_nextBeat].beat.time <= songTime)
        {
            m_energy = 1f;
            m_nextBeat++;
        }
        m_lastTime = songTime;
    }

    private static int FirstAfter(List<BeatPos> beats, float songTime)
    {
        int i = 0;
        while (i < beats.Count && beats[i].beat.time <= songTime) i++;
        return i;
    }
}
