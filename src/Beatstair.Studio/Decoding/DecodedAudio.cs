namespace Beatstair.Studio.Decoding;

/// <summary>Decoded PCM: interleaved float samples in [-1, 1], one frame per sample instant.</summary>
public sealed class DecodedAudio
{
    public DecodedAudio(AudioFormat format, int sampleRate, int channels, float[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("Sample count must be a whole number of frames.", nameof(samples));
        }
        Format = format;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public AudioFormat Format { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples: frame i, channel c is at i * Channels + c.</summary>
    public float[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;

    public double DurationSeconds => (double)FrameCount / SampleRate;

    /// <summary>The average of all channels; the same array when the audio is already mono.</summary>
    public float[] MixToMono()
    {
        if (Channels == 1)
        {
            return Samples;
        }
        return Downmix.ToMono(Samples, Channels);
    }
}
