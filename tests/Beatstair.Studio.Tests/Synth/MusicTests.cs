/*
 * Checks the musical rules from the bottom up: the intervals of a scale, the voicing of chords,
 * the parsing of a form, and then whole compositions. The composition tests run once per song in
 * the book, each composing its song afresh by id and reading the notes back by part. Positions are
 * counted in steps from the start of the song, and bars are turned into steps through Timing.
 */
using Beatstair.Studio.Synth.Music;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Tests.Synth;

public class MusicTests
{
    [Theory]
    [InlineData(Mode.Ionian, new[] { 0, 2, 4, 5, 7, 9, 11, 12 })]
    [InlineData(Mode.Dorian, new[] { 0, 2, 3, 5, 7, 9, 10, 12 })]
    [InlineData(Mode.Mixolydian, new[] { 0, 2, 4, 5, 7, 9, 10, 12 })]
    [InlineData(Mode.Aeolian, new[] { 0, 2, 3, 5, 7, 8, 10, 12 })]
    public void Modes_have_their_intervals(Mode mode, int[] expected)
    {
        var scale = new Scale(0, mode);

        // Degrees count from 0, so degree 7 is the root an octave up and must give 12.
        Assert.Equal(expected, Enumerable.Range(0, 8).Select(scale.Interval));
        // A negative degree wraps into the octave below: in Ionian, degree 6 is 11, so degree -1
        // must be -1.
        Assert.Equal(scale.Interval(6) - 12, scale.Interval(-1));
    }

    [Fact]
    public void Voice_leading_moves_little_and_stays_in_the_register()
    {
        var key = new Scale(0, Mode.Ionian);
        // The first chord has no voicing to lead from, so it is checked for register and chord
        // tones but not for movement.
        int[]? previous = null;
        foreach (int chord in new[] { 0, 5, 3, 4, 0 })
        {
            int[] voicing = Voicing.Lead(previous, key, chord, 3, 52, 76);

            Assert.All(voicing, note => Assert.InRange(note, 52, 76));
            Assert.All(voicing, note => Assert.True(key.IsChordTone(note, chord, 3), $"{note} in chord {chord}"));
            if (previous is not null)
            {
                // Voices are paired by index, so their order in the array matters. C-E-G to C-E-A
                // would count 0 + 0 + 2 = 2.
                int movement = voicing.Zip(previous, (a, b) => Math.Abs(a - b)).Sum();
                Assert.True(movement <= 8, $"voices moved {movement} semitones into chord {chord}");
            }

            previous = voicing;
        }
    }

    [Theory]
    [InlineData("I4 Q8", "Unknown section letter 'Q'")]
    [InlineData("I4 V0", "at least one bar")]
    public void Bad_forms_are_refused_with_the_reason(string form, string reason)
    {
        var error = Assert.Throws<FormatException>(() => Section.ParseForm(form));
        Assert.Contains(reason, error.Message);
    }

    public static TheoryData<string> SongIds => [.. SongBook.All.Select(s => s.Id)];

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Every_pitched_note_belongs_to_the_key(string id)
    {
        var song = Composer.Compose(SongBook.All.Single(s => s.Id == id));
        // The modulo folds degrees that pass the octave: root 9 with interval 3 gives pitch class
        // 0. MIDI notes are folded the same way below, so the octave plays no part.
        var pitchClasses = Enumerable.Range(0, 7).Select(d => (song.Key.RootPitchClass + song.Key.Interval(d)) % 12).ToHashSet();

        foreach (var part in new[] { Part.Bass, Part.Pad, Part.Keys, Part.Arp, Part.Lead })
        {
            Assert.All(song.NotesOf(part), note => Assert.Contains(note.Midi % 12, pitchClasses));
        }
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Lead_notes_on_downbeats_are_chord_tones_in_a_singable_range(string id)
    {
        var song = Composer.Compose(SongBook.All.Single(s => s.Id == id));
        var lead = song.NotesOf(Part.Lead);

        // Assert.All passes on an empty list, so a song without a lead must fail here.
        Assert.NotEmpty(lead);
        Assert.All(lead, note => Assert.InRange(note.Midi, 60, 96));
        foreach (var note in lead.Where(n => n.Step % Timing.StepsPerBar == 0))
        {
            Assert.True(song.Key.IsChordTone(note.Midi, song.Chords.RootAt(note.Step), song.Style.ChordSize), $"note {note.Midi} at step {note.Step}");
        }
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Choruses_repeat_their_melody_and_builds_drop_out_before_the_chorus(string id)
    {
        var song = Composer.Compose(SongBook.All.Single(s => s.Id == id));
        var choruses = song.Sections.Where(s => s.Kind == SectionKind.Chorus).ToList();
        // Has to come first, since the comparison below indexes the second chorus.
        Assert.True(choruses.Count >= 2);

        Assert.Equal(Melody(song, choruses[0]), Melody(song, choruses[1]));
        foreach (var build in song.Sections.Where(s => s.Kind == SectionKind.Build))
        {
            // EndBar is exclusive. With 16 steps to a bar and 4 to a beat, a build ending at bar 8
            // must have no kick from step 124 up to, but not including, 128.
            int lastBeat = build.EndBar * Timing.StepsPerBar - Timing.StepsPerBeat;
            Assert.DoesNotContain(song.NotesOf(Part.Kick), n => n.Step >= lastBeat && n.Step < build.EndBar * Timing.StepsPerBar);
        }
    }

    /// <summary>
    /// Steps are taken relative to the section's start, so choruses at different bars can be
    /// compared. Velocity and note length are left out of the comparison.
    /// </summary>
    private static List<(int Step, int Midi)> Melody(Composition song, Section section)
    {
        int start = section.StartBar * Timing.StepsPerBar;
        return song.NotesOf(Part.Lead)
            .Where(n => n.Step >= start && n.Step < section.EndBar * Timing.StepsPerBar)
            .Select(n => (n.Step - start, n.Midi))
            .ToList();
    }
}
