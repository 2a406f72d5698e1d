/*
 * Checks the time stretcher on made-up input: a slowed held note must keep its pitch, grow to the
 * right length and stay about as loud, speeds out of range must be refused, and the output must
 * not depend on how many segments the search is cut into. The held-note test measures through the
 * helpers in Testing.HeldNote, while the segment test builds its own gliding stereo input. Samples
 * are interleaved, so an array's length is frames times channels.
 */
using Beatstair.Engine.Audio;
using Xunit.Abstractions;

namespace Beatstair.Engine.Tests.Audio;

public class TimeStretchTests(ITestOutputHelper output)
{
    private const int Rate = Testing.HeldNote.Rate;

    private static float[] HeldNote(double frequency, int channels) => Testing.HeldNote.Samples(frequency, channels);

    private static double StrongestPartial(float[] samples, int channels) => Testing.HeldNote.StrongestPartial(samples, channels);

    [Theory]
    [InlineData(1.0, 440.0, 1)]
    [InlineData(0.9, 440.0, 2)]
    [InlineData(0.75, 440.0, 2)]
    [InlineData(0.5, 440.0, 2)]
    [InlineData(0.5, 110.0, 1)]
    [InlineData(0.75, 987.77, 1)]
    public void A_slowed_held_note_keeps_its_strongest_partial_within_one_percent_and_lasts_longer(double speed, double note, int channels)
    {
        var input = HeldNote(note, channels);
        // The reference is measured from the input, not taken from the nominal note, so a bias in
        // the measuring falls on both sides of the comparison.
        double atFull = StrongestPartial(input, channels);

        var slowed = TimeStretch.Stretch(input, channels, Rate, speed);

        int inFrames = input.Length / channels;
        // Rounding up is done on frames, before the channels are multiplied in, so the output
        // holds whole frames: 100 stereo frames at 0.75 give 133.3, hence 134 frames and 268
        // samples.
        Assert.Equal((int)Math.Ceiling(inFrames / speed) * channels, slowed.Length);
        double partial = StrongestPartial(slowed, channels);
        output.WriteLine($"{note} Hz at {speed:P0}: strongest partial {partial:0.00} Hz, {atFull:0.00} Hz at full speed");
        Assert.True(Math.Abs(partial - atFull) <= 0.01 * atFull, $"at {speed:P0}: strongest partial {partial} Hz, {atFull} Hz at full speed");
        // Nothing is dropped or doubled in level: the slowed note is about as loud as the note.
        Assert.InRange(Testing.HeldNote.Rms(slowed) / Testing.HeldNote.Rms(input), 0.85, 1.15);
    }

    /// <summary>
    /// NaN needs its own case because it fails both &lt; and &gt;, so a check that only asks for
    /// too low or too high would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.2)]
    [InlineData(1.5)]
    [InlineData(double.NaN)]
    public void A_speed_outside_a_quarter_to_full_is_refused(double speed) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeStretch.Stretch(new float[100], 1, Rate, speed));

    /// <summary>Music-like input: a note that glides, over noise, on two channels that differ.</summary>
    private static float[] Gliding(double seconds)
    {
        var random = new Random(7);
        int frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        double phase = 0;
        for (int f = 0; f < frames; f++)
        {
            // Adding up the phase keeps the wave unbroken while its frequency climbs from 200 Hz
            // at the first frame to nearly 500 Hz at the last.
            phase += 2 * Math.PI * (200 + 300.0 * f / frames) / Rate;
            float note = (float)(0.5 * Math.Sin(phase) + 0.2 * Math.Sin(3 * phase));
            samples[2 * f] = note + (float)(0.1 * (random.NextDouble() - 0.5));
            samples[2 * f + 1] = 0.7f * note + (float)(0.1 * (random.NextDouble() - 0.5));
        }
        return samples;
    }

    /// <summary>Searched in stretches side by side, the pieces sit exactly where one search through the whole input
    /// puts them, however the input is cut.</summary>
    [Theory]
    [InlineData(0.5, 3)]
    [InlineData(0.75, 7)]
    [InlineData(0.9, 16)]
    public void Stretches_searched_side_by_side_make_exactly_what_one_search_makes(double speed, int segments)
    {
        var input = Gliding(4.0);

        var one = TimeStretch.Stretch(input, 2, Rate, speed, segments: 1);
        var cut = TimeStretch.Stretch(input, 2, Rate, speed, segments);

        Assert.Equal(one, cut);
    }

    [Fact]
    public void Nothing_stretches_to_nothing() => Assert.Empty(TimeStretch.Stretch([], 2, Rate, 0.5));
}
