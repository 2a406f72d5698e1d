/*
 * Checks the arithmetic of Mp3Reader.Trim on hand-made stream layouts, so no MP3 data is needed.
 * Each case gives the number of samples a decoder returned and expects how many to skip at the
 * front and how many to keep.
 */
using Beatstair.Studio.Decoding;

namespace Beatstair.Studio.Tests.Decoding;

public class Mp3TrimTests
{
    // 10 frames of 1152 = 11520 coded samples; the tagged cases state 576 of delay and 1000 of padding.
    [Theory]
    [InlineData("decoder cut the delay and padding itself", 3, true, 11520 - 1576, 529, 11520 - 1576)]
    [InlineData("decoder left everything in", 3, true, 11520, 576 + 529, 11520 - 1576)]
    [InlineData("decoder also played the tag frame", 3, true, 11520 + 1152, 1152 + 576 + 529, 11520 - 1576)]
    [InlineData("no tag: the usual encoder delay is assumed", 3, false, 11520, 576 + 529, -1)]
    [InlineData("layer II has no layer III lag", 2, false, 11520, 0, -1)]
    public void Removes_the_delays_the_decoder_left(string name, int layer, bool tagged, int decoded, int skip, long keep)
    {
        var header = new MpegFrameHeader(1, layer, 128, 44100, false, false, false);
        // Delay and padding are null without a tag, so Trim has to assume a delay and cannot know
        // the true length.
        var layout = new MpegStreamLayout(header, 10, tagged, 10, tagged ? 576 : null, tagged ? 1000 : null);

        // With the tag frame played too, 1152 + 576 + 529 = 2257 samples are skipped and 11520 -
        // 1576 = 9944 kept.
        var (actualSkip, actualKeep) = Mp3Reader.Trim(layout, decoded, 10L * header.SamplesPerFrame);

        Assert.True(skip == actualSkip, $"{name}: skipped {actualSkip}, expected {skip}");
        // A negative number in the case data stands for null, meaning no limit on what is kept.
        Assert.Equal(keep < 0 ? null : keep, actualKeep);
    }
}
