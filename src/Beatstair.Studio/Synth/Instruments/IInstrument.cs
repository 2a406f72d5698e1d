using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Instruments;

/// <summary>Renders single notes additively into a part's stereo track.</summary>
public interface IInstrument
{
    /// <summary>Seconds a note keeps sounding after its gate closes.</summary>
    float TailSeconds { get; }

    /// <summary>Adds the note into the track; the spans start at the note's first sample.</summary>
    void Render(in NoteEvent note, Span<float> left, Span<float> right, float sampleRate);
}

public static class InstrumentExtensions
{
    /// <summary>Samples from the note's attack to the end of its tail, cut to what the track holds.</summary>
    public static int Extent(this IInstrument instrument, in NoteEvent note, float sampleRate, int trackLength)
    {
        int tail = (int)MathF.Ceiling(instrument.TailSeconds * sampleRate);
        return Math.Max(0, Math.Min(note.Length + tail, trackLength - note.Start));
    }

    /// <summary>Noise seed of a note, so hits differ from each other but not between renders.</summary>
    public static ulong NoteSeed(in NoteEvent note) => (ulong)note.Start * 2654435761UL + (ulong)note.Midi;
}
