using System.Globalization;
using Beatstair.Engine.Platform;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Level;

// A practice plan with a stretch to loop: once the body is past the stretch's last beat, the run is set back on
// the beat it started from, with the path built anew from there, and plays the stretch again until the player
// leaves.
public sealed partial class GameController
{
    /// <summary>Longest time after the stretch's last beat before the run goes back: a late tap on that beat is
    /// still judged, and the body is well short of the next corner's walls.</summary>
    public const double LoopHold = 0.5;

    /// <summary>The beat the running practice started from; the loop goes back to it.</summary>
    private int m_practiceFrom;

    /// <summary>The body time at which the run goes back to its start; NaN when it does not loop.</summary>
    private double m_loopAt = double.NaN;

    /// <summary>The pass of the stretch being played: 1 for the first, 0 when the run does not loop.</summary>
    public int LoopPass { get; private set; }

    /// <summary>The last beat of the looped stretch (the last at or before the plan's end, at least the one after
    /// the start); -1 when the run does not loop.</summary>
    public int LoopEndBeat { get; private set; } = -1;

    /// <summary>The log line of each pass after the first.</summary>
    public const string LoopLine = "Practice loop: pass ";

    /// <summary>The texts of a loop's passes, made when a looping run starts rather than as it goes back, so going
    /// back allocates nothing for the first <see cref="ReadyPasses"/> passes.</summary>
    public static class LoopLines
    {
        public const int ReadyPasses = 100;

        // Process-wide on purpose: the same texts serve every world. Made once by the type's initialiser, which the
        // runtime runs once however many worlds' frame threads ask at the same moment, and only read after.
        private static readonly (string Log, string[] Hud)[] s_texts = [.. Enumerable.Range(1, ReadyPasses).Select(Make)];

        /// <summary>Makes the texts now, if no run has yet, so the first pass back does not.</summary>
        public static void Ready() => _ = s_texts.Length;

        /// <summary>The log line of pass <paramref name="pass"/>.</summary>
        public static string Of(int pass) => pass >= 1 && pass <= s_texts.Length ? s_texts[pass - 1].Log : Make(pass).Log;

        /// <summary>The HUD's line of pass <paramref name="pass"/> of a run at <paramref name="speed"/>: the practice
        /// line with the speed below full, then the pass.</summary>
        public static string Hud(int pass, double speed = 1.0)
        {
            int index = Math.Max(0, IndexOf(speed));
            return pass >= 1 && pass <= s_texts.Length ? s_texts[pass - 1].Hud[index] : Make(pass).Hud[index];
        }

        private static int IndexOf(double speed)
        {
            for (int i = 0; i < PracticePlan.Speeds.Count; i++)
                if (PracticePlan.Speeds[i] == speed) return i;
            return -1;
        }

        private static (string Log, string[] Hud) Make(int pass) =>
            (LoopLine + NumberText.Of(pass), [.. PracticePlan.Speeds.Select(speed => PracticeLineAt(speed) + "  ·  Loop " + NumberText.Of(pass))]);
    }

    /// <summary>Readies the loop of the practice plan for a run starting on beat <paramref name="from"/>.</summary>
    private void SetUpLoop(int from)
    {
        m_practiceFrom = Math.Max(0, from);
        m_loopAt = double.NaN;
        LoopPass = 0;
        LoopEndBeat = -1;
        if (m_practice is not { LoopToSeconds: { } to }) return;
        var beats = m_maploader.m_beatsPos;
        int lastReal = beats.Count - 2;
        if (lastReal < 1) return;
        int end = m_practiceFrom + 1;
        for (int i = end; i <= lastReal && beats[i].beat.time <= to; i++) end = i;
        if (end > lastReal) return;
        LoopEndBeat = end;
        double at = beats[end].beat.time;
        double next = end + 1 <= lastReal ? beats[end + 1].beat.time
            : at + BeatLayout.RunOutDistance / Math.Max(0.001, m_playerController.m_current?.m_speed ?? 1f);
        m_loopAt = at + Math.Min(LoopHold, (next - at) / 2);
        LoopPass = 1;
        LoopLines.Ready();
        // A loop never reaches the finish that would say it.
        Log.Info(PracticeLine);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Practice loop: beats {m_practiceFrom} to {end} ({beats[m_practiceFrom].beat.time:0.###} s to {at:0.###} s), pass 1"));
        Screens.GetUI<UIGame>()?.ShowLoopPass(LoopPass, m_rate);
    }

    /// <summary>The body is past the stretch, or a wall would set it down past it: the run goes back to its start,
    /// as it was when it started.</summary>
    private void LoopIfPastStretch()
    {
        if (double.IsNaN(m_loopAt) || !m_start || m_isPause || m_finished) return;
        // A wall met on the stretch's last corner would set the body down past the stretch: it goes back instead.
        bool pastByWall = m_practiceResumeAt > LoopEndBeat;
        if (!pastByWall && (m_over || m_bodyTime < m_loopAt)) return;
        LoopPass++;
        Log.Info(LoopLines.Of(LoopPass));
        m_practiceResumeAt = -1;
        m_over = false;
        SongClock.Stop();

        // The path is built again from the map's start, as for the run's start: the pieces behind the camera went
        // back to the pools long ago. The layout of the beats stays.
        m_maploader.RebuildFromStart();
        m_isChangeColor = false;
        m_playerController.m_combo = 0;
        m_playerController.lockTouch = false;
        var body = m_maploader.m_beatsPos[0].beat.type == TypePoint.ZigZag
            ? m_playerController.Switch<ZigZagPlayer>() : m_playerController.m_current;
        body?.Restart();
        m_follow.Target = body?.Transform;
        m_follow.ResetPosition();
        m_maploader.Init();
        Screens.GetUI<UIGame>()?.ShowLoopPass(LoopPass, m_rate);
        SetOff(m_practiceFrom);
    }

    /// <summary>A practice pass starts on a path that is there: what the body has come near is out and finished, as
    /// after the wait for the first touch, so every pass begins as the first did.</summary>
    private void SettleStart()
    {
        if (m_playerController.m_current is { } body) m_maploader.SpawnNear(body.Transform.Position);
        m_maploader.Settle();
    }
}
