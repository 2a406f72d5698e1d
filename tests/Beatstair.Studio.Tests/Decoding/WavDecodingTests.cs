/*
 * Decodes WAV files that WavBuilder makes in memory from known samples, and checks either the
 * samples that come back or the message of the refusal. Signal supplies the samples, and the
 * tables Encodings, OddLayouts and BrokenFiles feed the theories. OddLayouts and BrokenFiles each
 * run twice, once from bytes and once from a stream, so both ways of reading are held to the same
 * behaviour. Cut and IndexOf find a chunk by its name so that a well-formed file can be shortened
 * or reordered.
 */
using Beatstair.Studio.Decoding;

namespace Beatstair.Studio.Tests.Decoding;

public class WavDecodingTests
{
    /// <summary>A distinct, slowly varying value per channel so that channel order and scaling both show.</summary>
    private static double[] Signal(int channels, int frames)
    {
        var samples = new double[channels * frames];
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                // A sine with a period of 97 frames, shifted by one radian per channel, with odd
                // channels halved and inverted. Frame 0 gives about 0.058 on channel 0 and -0.394
                // on channel 1, so swapped channels cannot pass. The peak of 0.9 stays inside full
                // scale, so nothing clips.
                samples[i * channels + c] = 0.9 * Math.Sin(2 * Math.PI * (i + 1) / 97.0 + c) * (c % 2 == 0 ? 1 : -0.5);
            }
        }
        return samples;
    }

    /// <summary>
    /// The last value is the error allowed per sample. For plain 8, 16 and 24-bit integers it is
    /// one step of the encoding, such as 1/128 for 8 bits; the other rows use small fixed bounds,
    /// as the result is held in floats.
    /// </summary>
    public static TheoryData<string, WavBuilder, double> Encodings => new()
    {
        { "8-bit mono", new WavBuilder { BitsPerSample = 8 }, 1.0 / 128 },
        { "16-bit stereo", new WavBuilder { Channels = 2 }, 1.0 / 32768 },
        { "24-bit six channels", new WavBuilder { Channels = 6, BitsPerSample = 24, SampleRate = 48000 }, 1.0 / 8388608 },
        { "32-bit integer", new WavBuilder { BitsPerSample = 32, Channels = 2 }, 1e-6 },
        { "32-bit float", new WavBuilder { FormatTag = WavBuilder.Float, BitsPerSample = 32, Channels = 2 }, 1e-7 },
        { "64-bit float", new WavBuilder { FormatTag = WavBuilder.Float, BitsPerSample = 64 }, 1e-7 },
        { "extensible 16-bit", new WavBuilder { Extensible = true, Channels = 2 }, 1.0 / 32768 },
        { "extensible 24 bits in 32", new WavBuilder { Extensible = true, BitsPerSample = 24, ContainerBytes = 4 }, 1e-6 },
        { "extensible float", new WavBuilder { Extensible = true, FormatTag = WavBuilder.Float, BitsPerSample = 32 }, 1e-7 },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Decodes_every_supported_encoding_with_channel_order_kept(string name, WavBuilder builder, double tolerance)
    {
        var expected = Signal(builder.Channels, 500);
        var audio = AudioDecoder.Decode(builder.Build(expected));

        Assert.Equal(AudioFormat.Wav, audio.Format);
        Assert.Equal(builder.SampleRate, audio.SampleRate);
        Assert.Equal(builder.Channels, audio.Channels);
        // Frames, not samples: the six-channel case holds 3000 samples but still 500 frames.
        Assert.Equal(500, audio.FrameCount);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Math.Abs(expected[i] - audio.Samples[i]) <= tolerance, $"{name}: sample {i} is {audio.Samples[i]}, expected {expected[i]}");
        }
    }

    [Fact]
    public void Mixing_to_mono_averages_the_channels()
    {
        // Three stereo frames: (0.5, -0.5) averages to 0, (0.25, 0.75) to 0.5 and (-1, 0) to -0.5.
        // These values are exact in 32-bit float, so the result can be compared without a
        // tolerance.
        var samples = new double[] { 0.5, -0.5, 0.25, 0.75, -1.0, 0.0 };
        var builder = new WavBuilder { Channels = 2, FormatTag = WavBuilder.Float, BitsPerSample = 32 };

        var audio = AudioDecoder.Decode(builder.Build(samples), mixToMono: true);

        Assert.Equal(1, audio.Channels);
        Assert.Equal(new[] { 0f, 0.5f, -0.5f }, audio.Samples);
    }

    /// <summary>
    /// RIFF pads a chunk of odd size to an even length, so a reader that skips 7 bytes instead of 8
    /// looks for the next header one byte early. The sizes 7, 13 and 5 bring that out. With
    /// 0xFFFFFFFF as the data size, the length has to come from the file itself.
    /// </summary>
    public static TheoryData<string, WavBuilder> OddLayouts => new()
    {
        { "odd-sized chunk before the format", new WavBuilder { ChunksBeforeFormat = [("JUNK", new byte[7])] } },
        { "list and fact chunks before the data", new WavBuilder { ChunksBeforeData = [("LIST", new byte[13]), ("fact", new byte[4])] } },
        { "chunks after the data", new WavBuilder { ChunksAfterData = [("cue ", new byte[5]), ("id3 ", new byte[30])] } },
        { "streaming placeholder for the data size", new WavBuilder { DeclaredDataSize = 0xFFFFFFFF } },
    };

    [Theory]
    [MemberData(nameof(OddLayouts))]
    public void Passes_over_unknown_chunks_and_placeholders(string name, WavBuilder builder)
    {
        var expected = Signal(1, 301);

        var audio = AudioDecoder.Decode(builder.Build(expected));

        Assert.True(audio.FrameCount == 301, name);
        // The last sample shows a shifted start as well as a wrong end. The tolerance of 1e-4 is
        // about three 16-bit steps.
        Assert.Equal(expected[300], audio.Samples[300], 1e-4);
    }

    /// <summary>
    /// Each row holds a label, the file, and a piece of text the error message must contain,
    /// whatever its case.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles()
    {
        // A mono 16-bit file with 2000 bytes of audio. Dropping the last 300 bytes therefore cuts
        // only samples, while keeping the first 24 leaves just 4 bytes of the format chunk's body.
        var good = new WavBuilder().Build(Signal(1, 1000));
        var data = new TheoryData<string, byte[], string>
        {
            { "empty", [], "empty" },
            { "riff header only", good[..12], "no format chunk" },
            { "cut inside the data", good[..(good.Length - 300)], "truncated" },
            { "cut inside the format chunk", good[..24], "truncated" },
            { "huge declared data size", new WavBuilder { DeclaredDataSize = 0x7FFFFFF0 }.Build(Signal(1, 10)), "truncated" },
            { "no data chunk", Cut(good, "data"), "no data chunk" },
            { "zero channels", new WavBuilder { Channels = 0 }.Build([]), "channel" },
            { "too many channels", new WavBuilder { Channels = 1000 }.Build(Signal(1, 1000)), "channel" },
            { "absurd sample rate", new WavBuilder { SampleRate = 1_000_000_000 }.Build(Signal(1, 10)), "sample rate" },
            { "zero sample rate", new WavBuilder { SampleRate = 0 }.Build(Signal(1, 10)), "sample rate" },
            { "compressed encoding", new WavBuilder { FormatTag = 2 }.Build(Signal(1, 10)), "Unsupported WAV encoding" },
            { "empty data chunk", new WavBuilder().Build([]), "no audio" },
            { "garbage", Enumerable.Range(0, 4000).Select(i => (byte)(i * 37 + 11)).ToArray(), "Not a recognised audio file" },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Refuses_broken_files_with_a_clear_message(string name, byte[] file, string expectedText)
    {
        // Assert.Throws accepts this exact type only, so an index or end-of-stream exception
        // leaking out of the decoder fails the test.
        var error = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(file));
        Assert.True(error.Message.Contains(expectedText, StringComparison.OrdinalIgnoreCase), $"{name}: \"{error.Message}\"");
    }

    /// <summary>The import reads a WAV from the open file in blocks; it must see what the bytes in memory show.</summary>
    [Theory]
    [MemberData(nameof(OddLayouts))]
    public void Reads_a_file_from_a_stream_in_blocks_as_from_its_bytes(string name, WavBuilder builder)
    {
        // Longer than one read block, and starting past the stream's beginning.
        var file = builder.Build(Signal(1, 9001));
        // Zeros lie on both sides of the file. Reading must begin at the current position, not at
        // 0, and stop after the given length; otherwise the placeholder case could take the 3
        // trailing bytes for audio.
        using var stream = new MemoryStream([.. new byte[5], .. file, .. new byte[3]]);
        stream.Position = 5;

        var fromStream = AudioDecoder.DecodeCompact(stream, file.Length);
        var fromBytes = AudioDecoder.DecodeCompact(file);

        Assert.True(fromStream.FrameCount == 9001, name);
        Assert.Equal(fromBytes.Pcm, fromStream.Pcm);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Refuses_broken_files_read_from_a_stream_with_the_same_message(string name, byte[] file, string expectedText)
    {
        using var stream = new MemoryStream(file);

        // The same table as for bytes, so the message may not depend on how the file is read. The
        // empty case passes a length of 0.
        var error = Assert.Throws<AudioDecodeException>(() => AudioDecoder.DecodeCompact(stream, file.Length));
        Assert.True(error.Message.Contains(expectedText, StringComparison.OrdinalIgnoreCase), $"{name}: \"{error.Message}\"");
    }

    [Fact]
    public void Refuses_audio_before_its_format()
    {
        var builder = new WavBuilder();
        var file = builder.Build(Signal(1, 10));
        // The search returns the first match, and both chunk headers come before the samples, so
        // sample bytes cannot be mistaken for a header.
        int format = IndexOf(file, "fmt ");
        int data = IndexOf(file, "data");
        // Swap the two chunks: the format chunk is 24 bytes with its header, the data follows it.
        var swapped = file[..12].Concat(file[data..]).Concat(file[format..data]).ToArray();

        var error = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(swapped));
        Assert.Contains("before its format", error.Message);
    }

    [Fact]
    public void Refuses_audio_longer_than_the_limit_before_decoding_it()
    {
        // One second past the limit. The lowest sample rate with 8-bit mono keeps the file as
        // small as such a length allows.
        int frames = (DecodeLimits.MaxDurationSeconds + 1) * DecodeLimits.MinSampleRate;
        var builder = new WavBuilder { BitsPerSample = 8, SampleRate = DecodeLimits.MinSampleRate };
        var file = builder.Build(new double[frames]);

        var error = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(file));
        Assert.Contains("longer than", error.Message);
    }

    [Fact]
    public void Decodes_the_same_from_a_path_and_from_a_stream()
    {
        var file = new WavBuilder { Channels = 2 }.Build(Signal(2, 200));
        // The Guid keeps runs at the same time from sharing a file; the finally block removes it
        // even when the comparison fails.
        string path = Path.Combine(Path.GetTempPath(), "beatstair-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(path, file);
        try
        {
            var fromPath = AudioDecoder.Decode(path);
            using var stream = new MemoryStream(file);
            var fromStream = AudioDecoder.Decode(stream);
            Assert.Equal(fromPath.Samples, fromStream.Samples);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Names_flac_as_unsupported()
    {
        // The FLAC marker followed by filler is enough: the message must name the format, though
        // no audio is there to decode.
        var error = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode("fLaC\0\0\0\x22"u8.ToArray().Concat(new byte[64]).ToArray()));
        Assert.Contains("FLAC", error.Message);
    }

    /// <summary>
    /// Keeps what precedes the chunk's name, so the chunk's header goes too. The chunk must be
    /// present, as an index of -1 makes the range throw.
    /// </summary>
    private static byte[] Cut(byte[] file, string chunk) => file[..IndexOf(file, chunk)];

    private static int IndexOf(byte[] file, string chunk) =>
        file.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(chunk));
}
