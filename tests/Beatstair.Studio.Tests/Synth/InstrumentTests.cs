/*
 * Renders single notes through the synth's instruments and checks the samples for clicks, runaway
 * levels and offset. Each test asks Extent for the note's length first, allocates both channels to
 * that size and then calls Render, so the last sample of the buffer is the end of the note's tail.
 */
using Beatstair.Studio.Synth.Instruments;
using Beatstair.Studio.Synth.Mixing;
using Beatstair.Studio.Synth.Music;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Tests.Synth;

public class InstrumentTests
{
    private const float Rate = 44100f;

    /// <summary>
    /// Pairs each built-in song with each part its style has an instrument for. Texture is left out
    /// before InstrumentFor is asked.
    /// </summary>
    public static TheoryData<string, Part> Sounds()
    {
        var data = new TheoryData<string, Part>();
        foreach (var song in SongBook.All)
        {
            foreach (Part part in Enum.GetValues<Part>())
            {
                if (part != Part.Texture && PartSounds.InstrumentFor(song.Style, part) is not null)
                {
                    data.Add(song.Id, part);
                }
            }
        }

        return data;
    }

    /// <summary>A note that starts or stops on a non-zero sample clicks.</summary>
    [Theory]
    [MemberData(nameof(Sounds))]
    public void Notes_start_and_end_silent_without_clicks(string id, Part part)
    {
        var instrument = PartSounds.InstrumentFor(SongBook.All.Single(s => s.Id == id).Style, part)!;
        // A note of 0.3 s, about 13230 samples, at MIDI 57, the A below middle C.
        var note = new NoteEvent(0, (int)(0.3f * Rate), 57, 1f, 0);
        int extent = instrument.Extent(note, Rate, int.MaxValue);
        var left = new float[extent];
        var right = new float[extent];

        instrument.Render(note, left, right, Rate);

        Assert.All(left, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) < 4f, $"sample {s}"));
        Assert.True(MathF.Abs(left[0]) < 0.02f && MathF.Abs(right[0]) < 0.02f, $"first sample {left[0]}");
        Assert.True(MathF.Abs(left[^1]) < 0.002f && MathF.Abs(right[^1]) < 0.002f, $"last sample {left[^1]}");
        // Without this, an instrument that wrote nothing would pass all the checks above.
        Assert.True(left.Max(MathF.Abs) > 0.01f, "the note is audible");
    }

    [Fact]
    public void Band_limited_saw_stays_in_range_and_centred_even_near_nyquist()
    {
        var patch = new TonePatch { Wave = Wave.Saw, Amp = new Beatstair.Studio.Synth.Dsp.Envelope(0.002f, 0f, 1f, 0.002f) };
        // MIDI 120 is about 8372 Hz, so only the first two harmonics fit below the 22050 Hz limit;
        // a plain saw would alias heavily here.
        var note = new NoteEvent(0, (int)Rate, 120, 1f, 0);
        var left = new float[patch.Extent(note, Rate, int.MaxValue)];
        var right = new float[left.Length];

        patch.Render(note, left, right, Rate);

        Assert.All(left, s => Assert.InRange(s, -1.3f, 1.3f));
        // An average near zero means the wave carries no constant offset.
        Assert.InRange(left.Average(), -0.02, 0.02);
    }
}
