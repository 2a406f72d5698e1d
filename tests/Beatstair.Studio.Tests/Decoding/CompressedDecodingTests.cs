using Beatstair.Studio.Decoding;

namespace Beatstair.Studio.Tests.Decoding;

/// <summary>
/// The fixtures hold decaying bursts that start at exactly 0.20 s and 0.45 s of a 0.75 s signal
/// (see Fixtures/make-fixtures.sh); in the stereo ones the first burst is on the left channel only
/// and the second on the right only.
/// </summary>
public class CompressedDecodingTests
{
    private const double FirstBurst = 0.20;
    private const double SecondBurst = 0.45;
    private const double SourceSeconds = 0.75;

    // One millisecond: an MP3 whose delay was not removed is 12 to 25 ms late.
    private const double TimingTolerance = 0.001;

    /// <summary>
    /// The last column is how many seconds the decoded audio may run beyond the source.
    /// </summary>
    public static TheoryData<string, AudioFormat, int, int, double> Files => new()
    {
        { "bursts-mono-44k.ogg", AudioFormat.Ogg, 44100, 1, 0 },
        { "bursts-stereo-22k.ogg", AudioFormat.Ogg, 22050, 2, 0 },
        { "bursts-mono-44k.mp3", AudioFormat.Mp3, 44100, 1, 0 },
        { "bursts-stereo-22k.mp3", AudioFormat.Mp3, 22050, 2, 0 },
        // Without the encoder's tag the padding at the end is unknown and stays.
        { "bursts-mono-44k-untagged.mp3", AudioFormat.Mp3, 44100, 1, 0.03 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Decodes_with_bursts_where_the_source_had_them(string file, AudioFormat format, int rate, int channels, double extraLength)
    {
        var audio = AudioDecoder.Decode(Fixtures.PathOf(file));

        Assert.Equal(format, audio.Format);
        Assert.Equal(rate, audio.SampleRate);
        Assert.Equal(channels, audio.Channels);
        // A tenth of a millisecond of rounding is allowed either way. The untagged MP3 may thus
        // last from 0.7499 to 0.7801 s, the others only to 0.7501 s.
        Assert.InRange(audio.DurationSeconds, SourceSeconds - 1e-4, SourceSeconds + extraLength + 1e-4);
        if (channels == 1)
        {
            Assert.Equal(FirstBurst, FirstLoud(audio, 0, 0), TimingTolerance);
            // The search starts at 0.3 s, between the two bursts, because from zero it would stop
            // at the first one again.
            Assert.Equal(SecondBurst, FirstLoud(audio, 0, 0.3), TimingTolerance);
        }
        else
        {
            // Each burst has a channel of its own, so both searches can start at zero. Swapped
            // channels would give 0.45 s here instead of 0.20 s.
            Assert.Equal(FirstBurst, FirstLoud(audio, 0, 0), TimingTolerance);
            Assert.Equal(SecondBurst, FirstLoud(audio, 1, 0), TimingTolerance);
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Measuring_the_whole_decode_gives_its_length_without_keeping_samples(string file, AudioFormat format, int rate, int channels, double extraLength)
    {
        var audio = AudioDecoder.Decode(Fixtures.PathOf(file));

        double seconds = AudioDecoder.DecodedSeconds(Fixtures.Bytes(file));

        Assert.Equal((format, rate, channels), (audio.Format, audio.SampleRate, audio.Channels));
        // An MP3 is counted before its encoder and decoder delays are trimmed: a few frames longer at most.
        double slack = format == AudioFormat.Mp3 ? 0.06 + extraLength : 1e-6;
        Assert.InRange(seconds, audio.DurationSeconds - 1e-6, audio.DurationSeconds + slack);
    }

    [Theory]
    [InlineData("bursts-mono-44k.ogg")]
    [InlineData("bursts-stereo-22k.mp3")]
    public void Mixes_to_mono_on_request(string file)
    {
        var full = AudioDecoder.Decode(Fixtures.PathOf(file));
        var mono = AudioDecoder.Decode(Fixtures.PathOf(file), mixToMono: true);

        Assert.Equal(1, mono.Channels);
        Assert.Equal(full.FrameCount, mono.FrameCount);
        // Mixing during decoding must equal mixing the finished samples exactly; no tolerance is
        // given.
        Assert.Equal(full.MixToMono(), mono.Samples);
    }

    /// <summary>
    /// The number is the share of the file's bytes that is kept. The cases at 0.98 and 0.99 lose
    /// only the very end, where a decoder could easily return the rest as if it were whole.
    /// </summary>
    public static TheoryData<string, double> Truncations => new()
    {
        { "bursts-mono-44k.ogg", 0.2 },
        { "bursts-mono-44k.ogg", 0.98 },
        { "bursts-stereo-22k.ogg", 0.5 },
        { "bursts-mono-44k.mp3", 0.1 },
        { "bursts-mono-44k.mp3", 0.7 },
        { "bursts-mono-44k-untagged.mp3", 0.99 },
        { "bursts-stereo-22k.mp3", 0.5 },
    };

    [Theory]
    [MemberData(nameof(Truncations))]
    public void Refuses_a_file_cut_short(string file, double keptFraction)
    {
        var bytes = Fixtures.Bytes(file);
        var cut = bytes[..(int)(bytes.Length * keptFraction)];

        var error = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(cut, file));
        Assert.Contains("truncated", error.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(error.Message, Assert.Throws<AudioDecodeException>(() => AudioDecoder.DecodedSeconds(cut)).Message);
    }

    [Fact]
    public void Refuses_an_ogg_file_whose_headers_are_damaged()
    {
        var damaged = Fixtures.Bytes("bursts-mono-44k.ogg");
        // Keep the magic so the Vorbis decoder is chosen; ruin the identification and setup headers.
        for (int i = 4; i < 600; i++)
        {
            // The cast keeps the low eight bits, which gives the same damage on each run: i = 4
            // makes 531, stored as 19.
            damaged[i] = (byte)(i * 131 + 7);
        }

        Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(damaged));
    }

    [Theory]
    [InlineData("ogg page", new byte[] { 0x4F, 0x67, 0x67, 0x53 })]
    [InlineData("mpeg frame", new byte[] { 0xFF, 0xFB, 0x90, 0x64 })]
    [InlineData("id3 tag", new byte[] { 0x49, 0x44, 0x33, 0x04, 0x00, 0x00, 0x00, 0x00, 0x01, 0x00 })]
    public void Refuses_garbage_behind_a_valid_magic(string name, byte[] magic)
    {
        // The fixed seed repeats the same garbage on each run, so a failure can be reproduced.
        var random = new Random(17);
        var garbage = new byte[5000];
        random.NextBytes(garbage);
        var file = magic.Concat(garbage).ToArray();

        // Recording the exception instead of using Assert.Throws lets the message name the case.
        // Decoding without any error fails as well, since null is not an AudioDecodeException.
        var error = Record.Exception(() => AudioDecoder.Decode(file, "file.mp3"));
        Assert.True(error is AudioDecodeException, $"{name}: {error?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void Finds_an_mp3_behind_leading_junk_only_when_told_it_is_one()
    {
        // The 700 spaces move the MP3 data away from the start of the file, so the start no longer
        // gives the format away and the name has to decide. The capital extension below shows that
        // its case does not matter.
        var junk = Enumerable.Repeat((byte)0x20, 700).Concat(Fixtures.Bytes("bursts-mono-44k.mp3")).ToArray();

        Assert.Equal(AudioFormat.Mp3, AudioDecoder.Decode(junk, "song.MP3").Format);
        Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(junk, "song.bin"));
    }

    [Fact]
    public void Refuses_a_text_file_named_like_an_mp3()
    {
        // Makes 3400 bytes of plain ASCII. None of them is 0xFF, the byte an MPEG frame begins
        // with, so a search for frames prompted by the name finds nothing.
        var text = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not audio at all ", 200)));

        Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(text, "song.mp3"));
    }

    /// <summary>Seconds to the first sample above a fifth of full scale on one channel, from a start time.</summary>
    private static double FirstLoud(DecodedAudio audio, int channel, double from)
    {
        // The start time is cut down to a whole frame: 0.3 s at 44100 Hz is frame 13230.
        for (int i = (int)(from * audio.SampleRate); i < audio.FrameCount; i++)
        {
            // Samples are interleaved, so frame i of a channel sits at i times the channel count
            // plus the channel. The absolute value also catches a burst that swings negative
            // first.
            if (Math.Abs(audio.Samples[i * audio.Channels + channel]) > 0.2f)
            {
                return (double)i / audio.SampleRate;
            }
        }
        // NaN is within no tolerance of an expected time, so a missing burst fails the caller's
        // assertion.
        return double.NaN;
    }
}
