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
        int compared = single.Samples.Length - tailThatMayDiffer * single.Channels;
        for (int i = 0; i < compared; i++)
        {
            Assert.True(single.Samples[i] == segmented.Samples[i], $"sample {i}: {segmented.Samples[i]} instead of {single.Samples[i]}");
        }
    }
}
