/*
 * Checks the list of onset times that OnsetReferenceWriter derives from a composition, first as
 * numbers and then as the text file a scorer reads. Each test composes a short song in a named
 * style and compares the list with the song's own notes. It must cover the strong drum hits, keep
 * its times further apart than the merge window, and hold no time at which only a swelling part
 * starts.
 */
using System.Text;
using Beatstair.Studio.Analysis;
using Beatstair.Studio.Synth.Music;
using Beatstair.Studio.Synth.Output;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Tests.Synth;

public class OnsetReferenceTests
{
    public static TheoryData<string> StyleNames => new() { "lo-fi", "synthwave", "chiptune", "house", "drum and bass" };

    /// <summary>
    /// The last arm also catches any unknown name, so a new entry in StyleNames needs its own arm
    /// or it silently tests drum and bass.
    /// </summary>
    private static Style StyleNamed(string name) => name switch
    {
        "lo-fi" => Styles.LoFi,
        "synthwave" => Styles.Synthwave,
        "chiptune" => Styles.Chiptune,
        "house" => Styles.House,
        _ => Styles.DrumAndBass,
    };

    /// <summary>
    /// Seed and tempo are fixed, so the cases differ only in style.
    /// </summary>
    private static Composition Compose(string style) => Composer.Compose(TestSongs.Short(StyleNamed(style), 77, bpm: 128));

    /// <summary>
    /// Start is in samples. The result is looked up among the reference times by exact equality
    /// below, so the division must stay in double.
    /// </summary>
    private static double Seconds(Composition song, NoteEvent note) => (double)note.Start / song.Timing.SampleRate;

    /// <summary>Whether a reference time lies on the attack or merged it into one just before.</summary>
    private static bool Covers(List<double> reference, double time) =>
        reference.Any(r => r <= time + 1e-9 && time - r <= OnsetReferenceWriter.MergeSeconds + 1e-6);

    [Theory]
    [MemberData(nameof(StyleNames))]
    public void Lists_every_kick_snare_and_clap(string style)
    {
        var song = Compose(style);

        var reference = OnsetReferenceWriter.Collect(song);

        // Hits softer than half velocity are not required to be in the list.
        var drums = new[] { Part.Kick, Part.Snare, Part.Clap }.SelectMany(song.NotesOf)
            .Where(n => n.Velocity >= 0.5f).ToList();
        Assert.NotEmpty(drums);
        Assert.All(drums, note => Assert.True(Covers(reference, Seconds(song, note)), $"drum hit at {Seconds(song, note):F4} s is missing"));
    }

    [Theory]
    [MemberData(nameof(StyleNames))]
    public void Holds_one_time_per_heard_attack_in_order_and_none_where_only_a_swell_starts(string style)
    {
        var song = Compose(style);

        var reference = OnsetReferenceWriter.Collect(song);

        for (int i = 1; i < reference.Count; i++)
        {
            Assert.True(reference[i] - reference[i - 1] > OnsetReferenceWriter.MergeSeconds, $"{reference[i - 1]:F4} and {reference[i]:F4} should have merged");
        }
        // Pad, riser and texture notes are left out, so a reference time that matches only one of
        // those fails the lookup.
        var struck = Enum.GetValues<Part>().Where(p => p is not (Part.Pad or Part.Riser or Part.Texture))
            .SelectMany(song.NotesOf).Select(n => Seconds(song, n)).ToHashSet();
        Assert.All(reference, time => Assert.Contains(time, struck));
    }

    [Fact]
    public void Leaves_out_a_note_too_quiet_to_hear_and_keeps_a_loud_one_after_it()
    {
        var song = Compose("synthwave");
        // Both notes lie past the song's end, where no composed note should mix with them.
        int quiet = song.EndStep + 2 * Timing.StepsPerBar, loud = quiet + 8;
        // The quietest velocity on the arpeggio's -9 dB: about -35 dB against the kick.
        song.Add(Part.Arp, quiet, 2, 72, 0.05f);
        song.Add(Part.Arp, loud, 2, 72, 1f);
        // A loud pad note must add no time of its own, even at full velocity.
        song.Add(Part.Pad, loud + 4, 2, 60, 1f);
        song.Seal();

        var reference = OnsetReferenceWriter.Collect(song);

        // The cut is one step before the quiet note, so if that note were listed it would show up
        // here.
        var after = reference.Where(t => t >= song.Timing.StepToSample(quiet - 1) / (double)song.Timing.SampleRate).ToList();
        Assert.Equal([song.Timing.StepToSample(loud) / (double)song.Timing.SampleRate], after);
    }

    [Fact]
    public void Writes_a_commented_list_the_scorer_reads_back()
    {
        var song = Compose("house");

        var text = Encoding.UTF8.GetString(OnsetReferenceWriter.Write(song));

        Assert.StartsWith("# test-song: ", text);
        var read = OnsetScorer.ReadTimes(text);
        var collected = OnsetReferenceWriter.Collect(song);
        // Zip stops at the shorter list, so the counts are compared first. The times then need to
        // agree only to six decimals, as they have been through text.
        Assert.Equal(collected.Count, read.Count);
        Assert.All(collected.Zip(read), pair => Assert.Equal(pair.First, pair.Second, 6));
    }
}
