namespace Beatstair.Studio.Synth.Music;

/// <summary>One note of one part: where its attack lies on the sample grid, how long its gate stays open.</summary>
public readonly record struct NoteEvent(int Start, int Length, int Midi, float Velocity, int Step);

/// <summary>The parts of an arrangement; each is rendered by its own instrument into its own track.</summary>
public enum Part
{
    Kick,
    Snare,
    Clap,
    ClosedHat,
    OpenHat,
    Crash,
    Riser,
    Bass,
    Pad,
    Keys,
    Arp,
    Lead,
    Texture,
}
