using System.Globalization;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu;

/// <summary>What the practice panel has picked for one song: the checkpoint to start at, the beat to loop back
/// after (or none: on to the end) and the speed. The start is always a beat a practice run can start on, the end
/// always a beat after it, so the plan is what the run will play.</summary>
public sealed class PracticeChoice
{
    /// <summary>How far (seconds) one key press moves a handle at least: it goes on to the next checkpoint or beat
    /// when that lies further.</summary>
    public const double KeyStepSeconds = 2.0;

    private readonly List<BeatData> m_beats;
    private readonly List<int> m_checkpoints = new();

    /// <param name="beats">The song's beats in order.</param>
    /// <param name="length">The song's length in seconds; the strip spans at least its beats.</param>
    public PracticeChoice(List<BeatData> beats, double length)
    {
        m_beats = beats;
        Length = Math.Max(Math.Max(1, length), beats.Count > 0 ? beats[^1].time + 1 : 0);
        // Every beat a run can start on: practice from a second starts at the one at or before it.
        int last = -1;
        for (int i = 0; i < beats.Count; i++)
        {
            int at = PracticePlan.StartBeat(beats, beats[i].time);
            if (at != last) m_checkpoints.Add(at);
            last = at;
        }
        if (m_checkpoints.Count == 0) m_checkpoints.Add(0);
    }

    public IReadOnlyList<BeatData> Beats => m_beats;

    /// <summary>The beats a practice can start on, by index; beat 0 is the song's own start.</summary>
    public IReadOnlyList<int> Checkpoints => m_checkpoints;

    public double Length { get; }

    /// <summary>The start's checkpoint, by its index in <see cref="Checkpoints"/>.</summary>
    public int StartCheckpoint { get; private set; }

    /// <summary>The beat the start is on (0: the song's own start).</summary>
    public int StartBeat => m_checkpoints[StartCheckpoint];

    /// <summary>The second the run starts at: 0 from the song's start, else its checkpoint beat's time.</summary>
    public double Start => StartBeat == 0 ? 0 : m_beats[StartBeat].time;

    /// <summary>The last beat of the looped stretch; -1 when the run plays on to the end.</summary>
    public int EndBeat { get; private set; } = -1;

    /// <summary>The second the stretch ends at (its last beat's), or none: on to the end.</summary>
    public double? End => EndBeat < 0 ? null : m_beats[EndBeat].time;

    public double Speed { get; set; } = 1.0;

    public PracticePlan Plan => new(Start, End, Speed);

    /// <summary>The start at the checkpoint at or before <paramref name="seconds"/>; an end no longer after it goes.</summary>
    public void PickStart(double seconds)
    {
        int chosen = 0;
        for (int i = 0; i < m_checkpoints.Count; i++)
            if (i == 0 || m_beats[m_checkpoints[i]].time <= seconds) chosen = i;
        SetStart(chosen);
    }

    /// <summary>One key press on the start: the checkpoint at or before <see cref="KeyStepSeconds"/> that way, and at
    /// least the next checkpoint.</summary>
    public void StepStart(int direction)
    {
        if (direction == 0) return;
        int at = StartCheckpoint;
        double target = Start + Math.Sign(direction) * KeyStepSeconds;
        PickStart(target);
        if (direction > 0 && StartCheckpoint <= at) SetStart(Math.Min(at + 1, m_checkpoints.Count - 1));
        else if (direction < 0 && StartCheckpoint >= at) SetStart(Math.Max(at - 1, 0));
    }

    /// <summary>The end at the beat at or before <paramref name="seconds"/>, at least the first beat after the start;
    /// past the last beat, none: on to the end.</summary>
    public void PickEnd(double seconds)
    {
        int first = FirstEndBeat;
        if (first >= m_beats.Count || seconds > m_beats[^1].time)
        {
            EndBeat = -1;
            return;
        }
        int chosen = first;
        for (int i = first; i < m_beats.Count && m_beats[i].time <= seconds; i++) chosen = i;
        EndBeat = chosen;
    }

    /// <summary>One key press on the end: as for the start, over the beats after the start; right of the last beat
    /// is on to the end.</summary>
    public void StepEnd(int direction)
    {
        if (direction == 0) return;
        int first = FirstEndBeat;
        if (first >= m_beats.Count) return;
        if (EndBeat < 0)
        {
            if (direction < 0) EndBeat = m_beats.Count - 1;
            return;
        }
        int at = EndBeat;
        double target = m_beats[at].time + Math.Sign(direction) * KeyStepSeconds;
        if (direction > 0 && at == m_beats.Count - 1)
        {
            EndBeat = -1;
            return;
        }
        PickEnd(target);
        if (EndBeat < 0) return;
        if (direction > 0 && EndBeat <= at) EndBeat = at + 1;
        else if (direction < 0 && EndBeat >= at) EndBeat = Math.Max(at - 1, first);
    }

    /// <summary>The first beat a stretch can end on: the one after the start's.</summary>
    private int FirstEndBeat => StartBeat + 1;

    private void SetStart(int checkpoint)
    {
        StartCheckpoint = Math.Clamp(checkpoint, 0, m_checkpoints.Count - 1);
        if (EndBeat >= 0 && EndBeat < FirstEndBeat) EndBeat = -1;
    }

    /// <summary>"m:ss" of a second of the song, the fraction dropped.</summary>
    public static string Clock(double seconds)
    {
        int whole = (int)Math.Max(0, Math.Floor(seconds));
        return NumberText.Of(whole / 60) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>"90 %".</summary>
    public static string SpeedText(double speed) => NumberText.Of((int)Math.Round(speed * 100)) + " %";
}
