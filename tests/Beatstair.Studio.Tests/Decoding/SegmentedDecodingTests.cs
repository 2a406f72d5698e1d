/*
 * Decodes the same audio twice with one setting changed and requires the two results to agree. The
 * first theory changes only the number of segments, the second only whether the output is compact
 * 16-bit. Both build their input by repeating a fixture's bytes, then compare channels and frame
 * count before samples, as an index means the same sample in both only when those match. The last
 * test writes a WAV by hand, so its exact 16-bit values are known in advance.
 */
using Beatstair.Studio.Decoding;

namespace Beatstair.Studio.Tests.Decoding;

/// <summary>Long files are decoded in segments at once; the stitched result must match a single pass.</summary>
public class SegmentedDecodingTests
{
    [Theory]
    [InlineData("bursts-mono-44k.ogg", 1, 3, false, 0)]
    [InlineData("bursts-stereo-22k.ogg", 1, 4, false, 0)]
    [InlineData("bursts-stereo-22k.ogg", 1, 4, true, 0)]
    // Untagged MP3 frames can follow one another, so copies make a longer file with real segment seams.
    [InlineData("bursts-mono-44k-untagged.mp3", 12, 5, false, 0)]
    [InlineData("bursts-stereo-22k.mp3", 1, 3, true, 0)]
    // A tagged file's single pass loses the last 529 samples to the decoder's own trimming.
    [InlineData("bursts-mono-44k.mp3", 1, 3, false, Mp3Reader.DecoderDelay)]
    public void Gives_the_samples_of_a_single_pass(string fixture, int copies, int segments, bool mixToMono, int tailThatMayDiffer)
    {
        var clip = Fixtures.Bytes(fixture);
        var file = Enumerable.Repeat(clip, copies).SelectMany(b => b).ToArray();

        var single = AudioDecoder.Decode(file, fixture, mixToMono, segments: 1);
        var segmented = AudioDecoder.Decode(file, fixture, mixToMono, segments: segments);

        Assert.Equal(single.Channels, segmented.Channels);
        Assert.Equal(single.FrameCount, segmented.FrameCount);
        // The tail is counted in frames while Samples is interleaved, so it is scaled by the
        // channels: a tail of 529 skips 529 samples in mono and would skip 1058 in stereo. With 0
        // every sample is compared.
        int compared = single.Samples.Length - tailThatMayDiffer * single.Channels;
        for (int i = 0; i < compared; i++)
        {
            // Exact equality, with no tolerance: a seam may not shift or alter a sample even
            // slightly.
            Assert.True(single.Samples[i] == segmented.Samples[i], $"sample {i}: {segmented.Samples[i]} instead of {single.Samples[i]}");
        }
    }

    /// <summary>
    /// Decoded compact for analysis, in one pass or in segments, every sample is the float sample rounded
    /// to the nearest 16-bit step, held at full scale.
    /// </summary>
    [Theory]
    [InlineData("bursts-mono-44k.ogg", 1, 1, false)]
    [InlineData("bursts-stereo-22k.ogg", 1, 4, false)]
    [InlineData("bursts-stereo-22k.ogg", 1, 4, true)]
    [InlineData("bursts-mono-44k-untagged.mp3", 12, 5, false)]
    [InlineData("bursts-stereo-22k.mp3", 1, 3, false)]
    [InlineData("bursts-stereo-22k.mp3", 1, 1, true)]
    public void Keeps_each_sample_to_the_nearest_16_bit_step_when_compact(string fixture, int copies, int segments, bool mixToMono)
    {
        var clip = Fixtures.Bytes(fixture);
        var file = Enumerable.Repeat(clip, copies).SelectMany(b => b).ToArray();

        // Both decodes use the same segment count, so a difference can only come from compact.
        var floats = AudioDecoder.Decode(file, fixture, mixToMono, segments: segments);
        var compact = AudioDecoder.Decode(file, fixture, mixToMono, segments: segments, compact: true);

        Assert.True(compact.IsCompact && !floats.IsCompact);
        Assert.Equal(floats.Channels, compact.Channels);
        Assert.Equal(floats.FrameCount, compact.FrameCount);
        var pcm = compact.Pcm!;
        for (int i = 0; i < pcm.Length; i++)
        {
            // A short reaches down to -32768 but up only to 32767, so the limits differ: a float
            // of 1.2 is expected at 32767 steps, one of -1.2 at -1.
            float expected = Math.Clamp(floats.Samples[i], -1f, 32767 * Pcm16.Step);
            // Rounding to the nearest step is off by half a step at most; the 1e-7 allows for
            // float error in this comparison.
            Assert.True(Math.Abs(pcm[i] * Pcm16.Step - expected) <= Pcm16.Step * 0.5f + 1e-7f, $"sample {i}: {pcm[i]} for {floats.Samples[i]}");
        }
        Assert.Equal(floats.Samples.Length, compact.Samples.Length);
    }

    [Fact]
    public void Keeps_a_wav_files_16_bit_samples_exactly_when_compact()
    {
        short[] samples = [0, 1, -1, 32767, -32768, 1234, -20000, 7];
        // The header takes 44 bytes: 12 for RIFF, 24 for the format chunk and 8 for the data
        // chunk's header. Eight samples add 16, making 60.
        var wav = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out its own first 8 bytes, so here it is 52.
        BitConverter.TryWriteBytes(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BitConverter.TryWriteBytes(wav.AsSpan(16), 16);
        // Tag 1 is integer PCM. The casts to short pick the two-byte overload, which matches the
        // width of these fields.
        BitConverter.TryWriteBytes(wav.AsSpan(20), (short)1);
        BitConverter.TryWriteBytes(wav.AsSpan(22), (short)2);
        BitConverter.TryWriteBytes(wav.AsSpan(24), 8000);
        // Bytes per second: 8000 frames of 4 bytes, each frame being two 16-bit samples.
        BitConverter.TryWriteBytes(wav.AsSpan(28), 8000 * 4);
        BitConverter.TryWriteBytes(wav.AsSpan(32), (short)4);
        BitConverter.TryWriteBytes(wav.AsSpan(34), (short)16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BitConverter.TryWriteBytes(wav.AsSpan(40), samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            BitConverter.TryWriteBytes(wav.AsSpan(44 + 2 * i), samples[i]);
        }

        var audio = AudioDecoder.DecodeCompact(wav, ".wav");

        Assert.Equal(2, audio.Channels);
        Assert.Equal(samples, audio.Pcm!);
    }
}
