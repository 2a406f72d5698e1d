using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Storage;
using Beatstair.Game.Map;
using Beatstair.Game.Map.Pieces;

namespace Beatstair.Desktop.Commands;

/// <summary>The recorder's file keys, beside the <see cref="BeatDetection"/> that plays the song and takes the
/// beats: G writes the times as a wrapped JSON list, S saves a playable beat file, Y confirms replacing a file
/// that was there before the session, Escape quits. Files are written whole or not at all; a file this session
/// wrote itself is simply brought up to date.</summary>
public sealed class RecordSession : Component
{
    public const Key TimesKey = Key.G;
    public const Key SaveKey = Key.S;
    public const Key ReplaceKey = Key.Y;
    public const Key QuitKey = Key.Escape;

    /// <summary>Runs after the recorder's own step, so a save in the frame of a beat includes that beat.</summary>
    public const int StepOrder = 10;

    private enum Pending { None, Times, BeatFile }

    private readonly HashSet<string> _written = new(StringComparer.Ordinal);
    private Pending _pending;

    public BeatDetection m_detection = null!;

    /// <summary>Where S saves the beat file.</summary>
    public string BeatFilePath { get; set; } = "";

    /// <summary>Where G writes the times.</summary>
    public string TimesFilePath { get; set; } = "";

    /// <summary>What the last key did, for the author to read.</summary>
    public string Status { get; private set; } = StartHint;

    private const string StartHint = "Press Space to play the song.";
    private const string PlayingHint = "Press Left on each beat; S saves a playable beat file.";

    /// <summary>What the map check found in the last saved beat file.</summary>
    public IReadOnlyList<string> Warnings { get; private set; } = [];

    /// <summary>Goes up whenever <see cref="Status"/> or <see cref="Warnings"/> change.</summary>
    public int MessageVersion { get; private set; }

    /// <summary>Whether a write this session asked for failed and was not made good since.</summary>
    public bool WriteFailed { get; private set; }

    protected override void OnUpdate()
    {
        var input = World.Require().Input;
        // The start hint no longer applies once the song plays.
        if (ReferenceEquals(Status, StartHint) && m_detection.m_source is { IsPlaying: true })
            Say(PlayingHint, Warnings);
        if (input.IsKeyPressed(TimesKey)) WriteTimes(confirmed: false);
        if (input.IsKeyPressed(SaveKey)) SaveBeatFile(confirmed: false);
        if (input.IsKeyPressed(ReplaceKey)) Replace();
        if (input.IsKeyPressed(QuitKey)) World.Require().Application.Quit();
    }

    /// <summary>Logs the recorded times (as <see cref="BeatDetection.Gen"/> does) and writes them to
    /// <see cref="TimesFilePath"/>.</summary>
    public void WriteTimes(bool confirmed)
    {
        string json = m_detection.Gen();
        if (!MayWrite(TimesFilePath, Pending.Times, confirmed)) return;
        if (Write(TimesFilePath, json))
            Say($"Wrote {m_detection.m_beats.Count} recorded times to {TimesFilePath}.", Warnings);
    }

    /// <summary>Saves the recorded beats as a beat file the game plays, and shows what the map check says of it.</summary>
    public void SaveBeatFile(bool confirmed)
    {
        var beats = RecordedBeats.ToBeats(m_detection.m_beats);
        if (beats.Count == 0)
        {
            _pending = Pending.None;
            Say("No beats recorded yet: press Left on each beat while the song plays.", []);
            return;
        }
        if (!MayWrite(BeatFilePath, Pending.BeatFile, confirmed)) return;
        if (!Write(BeatFilePath, RecordedBeats.ToBeatFile(beats))) return;

        var warnings = RecordedBeats.Check(beats, MapCheck.DefaultSpeed);
        int dropped = m_detection.m_beats.Count - beats.Count;
        string note = dropped > 0 ? $" ({dropped} double or unusable press(es) left out)" : "";
        Say($"Saved {beats.Count} beats to {BeatFilePath}{note}." + (warnings.Count == 0 ? " The map check finds nothing wrong." : ""), warnings);
    }

    private void Replace()
    {
        var pending = _pending;
        _pending = Pending.None;
        if (pending == Pending.Times) WriteTimes(confirmed: true);
        else if (pending == Pending.BeatFile) SaveBeatFile(confirmed: true);
    }

    /// <summary>A file that was there before this session is replaced only once the author has said so.</summary>
    private bool MayWrite(string path, Pending kind, bool confirmed)
    {
        _pending = Pending.None;
        if (confirmed || _written.Contains(path) || !File.Exists(path)) return true;
        _pending = kind;
        Say($"{path} already exists: press Y to replace it, or leave it as it is.", Warnings);
        return false;
    }

    private bool Write(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
            _written.Add(path);
            WriteFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WriteFailed = true;
            Say($"Cannot write {path}: {e.Message}", Warnings, LogLevel.Error);
            return false;
        }
    }

    /// <summary>Shows the status (and the warnings, when they are new) and logs them, so a run without a
    /// window says the same.</summary>
    private void Say(string status, IReadOnlyList<string> warnings, LogLevel level = LogLevel.Info)
    {
        bool newWarnings = !ReferenceEquals(warnings, Warnings);
        Status = status;
        Warnings = warnings;
        MessageVersion++;
        if (level == LogLevel.Error) Log.Error("record: " + status);
        else Log.Info("record: " + status);
        if (!newWarnings) return;
        foreach (string warning in warnings) Log.Warning("record: map check: " + warning);
    }
}
