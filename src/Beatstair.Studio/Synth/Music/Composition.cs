using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Music;

/// <summary>
/// Everything a song plays, as notes on the sample grid per part, with the form and the harmony they
/// follow. The renderer turns it into sound; the beat mapper reads the same notes, so corners fall on
/// the attacks the player hears.
/// </summary>
public sealed class Composition
{
    private readonly Dictionary<Part, List<NoteEvent>> _notes = [];

    public Composition(SongDefinition song, Timing timing, IReadOnlyList<Section> sections, ChordTimeline chords)
    {
        Song = song;
        Timing = timing;
        Sections = sections;
        Chords = chords;
        EndStep = sections.Count == 0 ? 0 : sections[^1].EndBar * Timing.StepsPerBar;
    }

    public SongDefinition Song { get; }
    public Timing Timing { get; }
    public Scale Key => Song.Key;
    public Style Style => Song.Style;
    public IReadOnlyList<Section> Sections { get; }
    public ChordTimeline Chords { get; }

    /// <summary>The step after the last bar of the form, where the final hit lands.</summary>
    public int EndStep { get; }

    /// <summary>Length of the audio: the form, the final chord's bar and room for the reverb to fade.</summary>
    public int TotalSamples => Timing.StepToSample(EndStep + Timing.StepsPerBar) + 3 * Timing.SampleRate;

    public IReadOnlyCollection<Part> Parts => _notes.Keys;

    public IReadOnlyList<NoteEvent> NotesOf(Part part) => _notes.TryGetValue(part, out var list) ? list : [];

    public void Add(Part part, int step, double lengthSteps, int midi, float velocity)
    {
        if (!_notes.TryGetValue(part, out var list))
        {
            list = [];
            _notes[part] = list;
        }

        int start = Timing.StepToSample(step);
        int length = Math.Max(1, Timing.StepsToSamples(lengthSteps));
        list.Add(new NoteEvent(start, length, midi, Math.Clamp(velocity, 0.05f, 1f), step));
    }

    public Section SectionAt(int step)
    {
        int bar = step / Timing.StepsPerBar;
        foreach (var section in Sections)
        {
            if (bar >= section.StartBar && bar < section.EndBar)
            {
                return section;
            }
        }

        return Sections[^1];
    }

    /// <summary>Sorts every part by attack time; writers add notes part by part, not in time order.</summary>
    public void Seal()
    {
        foreach (var list in _notes.Values)
        {
            list.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Midi.CompareTo(b.Midi));
        }
    }
}
