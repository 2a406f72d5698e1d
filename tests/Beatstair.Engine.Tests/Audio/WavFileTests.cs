/*
 * Checks the WAV bytes that WavFile builds, once by letting AudioInfo.Probe read the header back
 * and once by decoding the samples after it.
 */
using System.Buffers.Binary;
using Beatstair.Engine.Audio;

namespace Beatstair.Engine.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(0, 8000)]
    [InlineData(22050, 22050)]
    [InlineData(44100, 44100)]
    public void The_probe_reads_back_the_rate_channels_and_length(int samples, int rate)
    {
        var info = AudioInfo.Probe(WavFile.Silence(samples, rate));
        Assert.Equal((AudioFormat.Wav, rate, 1, (long)samples), (info.Format, info.SampleRate, info.Channels, info.TotalSamples));
    }

    [Fact]
    public void Float_samples_are_scaled_and_clamped_and_short_samples_kept_as_they_are()
    {
        // Floats are scaled by 32767 and cut toward zero, so 0.5 gives 16383, and 3 is clamped to
        // full scale. The lowest short, -32768, must survive unchanged.
        var fromFloat = WavFile.Mono16([0f, 0.5f, -1f, 3f, -3f], 8000);
        var fromShort = WavFile.Mono16([short.MinValue, 1, short.MaxValue], 8000);

        Assert.Equal(new short[] { 0, 16383, -32767, 32767, -32767 }, Samples(fromFloat));
        Assert.Equal(new short[] { short.MinValue, 1, short.MaxValue }, Samples(fromShort));
    }

    /// <summary>
    /// Skips the header and reads two little-endian bytes per sample.
    /// </summary>
    private static short[] Samples(byte[] wav)
    {
        var data = wav.AsSpan(WavFile.HeaderBytes);
        var samples = new short[data.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        return samples;
    }
}
