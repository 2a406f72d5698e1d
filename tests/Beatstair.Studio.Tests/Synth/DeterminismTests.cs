/*
 * Guards the promise that a song definition fully decides its audio. RenderHash composes, renders
 * and encodes from scratch on each call, so state leaking from one run to the next at any stage
 * would change the hash. Other tests compare the notes themselves, which tells a composing
 * difference from a rendering one.
 */
using System.Security.Cryptography;
using Beatstair.Studio.Synth;
using Beatstair.Studio.Synth.Mixing;
using Beatstair.Studio.Synth.Music;
using Beatstair.Studio.Synth.Output;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Tests.Synth;

public class DeterminismTests
{
    /// <summary>
    /// These must match style names used in SongBook, because StyleByName throws when no song has
    /// the style.
    /// </summary>
    public static TheoryData<string> StyleNames => ["synthwave", "lo-fi hip hop", "drum and bass"];

    [Theory]
    [MemberData(nameof(StyleNames))]
    public void Same_seed_renders_byte_identical_audio(string styleName)
    {
        var song = TestSongs.Short(StyleByName(styleName), seed: 42);

        string first = RenderHash(song);
        string second = RenderHash(song);

        Assert.Equal(first, second);
    }

    [Fact]
    public void Another_seed_writes_other_notes_and_other_audio()
    {
        var style = Styles.Synthwave;
        var one = TestSongs.Short(style, seed: 1);
        var two = TestSongs.Short(style, seed: 2);

        // The notes are compared as well because the seed is also passed to the WAV encoder, so
        // different hashes alone would not prove different music.
        Assert.NotEqual(LeadNotes(one), LeadNotes(two));
        Assert.NotEqual(RenderHash(one), RenderHash(two));
    }

    [Fact]
    public void Composing_twice_gives_the_same_notes_in_every_part()
    {
        var song = SongBook.All[3];
        var first = Composer.Compose(song);
        var second = Composer.Compose(song);

        foreach (Part part in Enum.GetValues<Part>())
        {
            Assert.Equal(first.NotesOf(part), second.NotesOf(part));
        }
    }

    private static string RenderHash(SongDefinition song)
    {
        var audio = SongRenderer.Render(Composer.Compose(song), MasterTarget.Standard);
        byte[] wav = WavWriter.Encode(audio.Left, audio.Right, audio.SampleRate, song.Seed);
        return Convert.ToHexString(SHA256.HashData(wav));
    }

    /// <summary>
    /// Only start and pitch go into the text, so two leads that differ just in note length or
    /// loudness count as equal.
    /// </summary>
    private static string LeadNotes(SongDefinition song) =>
        string.Join(",", Composer.Compose(song).NotesOf(Part.Lead).Select(n => $"{n.Start}:{n.Midi}"));

    private static Style StyleByName(string name) => SongBook.All.First(s => s.Style.Name == name).Style;
}
