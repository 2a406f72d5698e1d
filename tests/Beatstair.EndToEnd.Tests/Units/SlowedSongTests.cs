using Beatstair.Desktop.Joins;
using Beatstair.Engine.Audio;
using Beatstair.Game.Level;
using Beatstair.Studio.Decoding;
using Beatstair.Testing;
using Xunit.Abstractions;

namespace Beatstair.EndToEnd.Tests.Units;

/// <summary>The slowed copy a practice level makes, through the host's decoder as the level makes it: a held note
/// keeps its pitch, the copy is as long as the speed says and as loud as the song, and a file the decoder refuses
/// says why.</summary>
public sealed class SlowedSongTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0.5, 440.0, 2)]
    [InlineData(0.75, 440.0, 2)]
    [InlineData(0.9, 220.0, 1)]
    [InlineData(0.5, 110.0, 1)]
    public void A_slowed_held_note_keeps_its_strongest_partial_within_one_percent(double speed, double note, int channels)
    {
        var song = WavFile.Pcm16(HeldNote.Samples(note, channels, seconds: 3.0), channels, HeldNote.Rate);
        var atFull = AudioDecoder.Decode(song);

        byte[] slowedFile = SlowedSong.Build(new SongDecoder(), song, speed);

        // What the level makes its clip of: a file every backend reads, of the song's channels and rate.
        var info = AudioInfo.Probe(slowedFile);
        Assert.Equal((Beatstair.Engine.Audio.AudioFormat.Wav, HeldNote.Rate, channels), (info.Format, info.SampleRate, info.Channels));
        Assert.Equal(3.0 / speed, info.LengthSeconds, 0.001);
        var slowed = AudioDecoder.Decode(slowedFile);
        double before = HeldNote.StrongestPartial(atFull.Samples, channels);
        double after = HeldNote.StrongestPartial(slowed.Samples, channels);
        output.WriteLine($"{note} Hz at {speed:P0}: strongest partial {after:0.00} Hz, {before:0.00} Hz at full speed");
        Assert.True(Math.Abs(after - before) <= 0.01 * before, $"at {speed:P0}: strongest partial {after} Hz, {before} Hz at full speed");
        Assert.InRange(HeldNote.Rms(slowed.Samples) / HeldNote.Rms(atFull.Samples), 0.85, 1.15);
    }

    [Fact]
    public void A_file_the_decoder_refuses_is_refused_with_its_reason()
    {
        var e = Assert.Throws<InvalidDataException>(() => SlowedSong.Build(new SongDecoder(), "not a song at all"u8.ToArray(), 0.5));

        Assert.Contains("Not a recognised audio file", e.Message, StringComparison.Ordinal);
    }
}
