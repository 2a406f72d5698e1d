namespace Beatstair.Studio.Decoding;

/// <summary>
/// Decoded PCM: interleaved samples, one frame per sample instant, as floats in [-1, 1] or, decoded
/// compact for analysis, as 16-bit samples (<see cref="Pcm16"/>), which take half the memory.
/// </summary>
public sealed class DecodedAudio
{
    private float[]? _samples;

    public DecodedAudio(AudioFormat format, int sampleRate, int channels, float[] samples)
        : this(format, sampleRate, channels, samples.Length)
    {
        _samples = samples;
    }

    public DecodedAudio(AudioFormat format, int sampleRate, int channels, short[] pcm)
        : this(format, sampleRate, channels, pcm.Length)
    {
        Pcm = pcm;
    }

    private DecodedAudio(AudioFormat format, int sampleRate, int channels, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        if (length % channels != 0)
        {
            throw new ArgumentException("Sample count must be a whole number of frames.");
        }
        Format = format;
        SampleRate = sampleRate;
        Channels = channels;
        SampleCount = length;
    }

    public AudioFormat Format { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples: frame i, channel c is at i * Channels + c. Of compact audio, a float copy made on first use.</summary>
    public float[] Samples => _samples ??= Pcm16.ToFloats(Pcm!);

    /// <summary>The 16-bit samples of compact audio, interleaved as <see cref="Samples"/>; null otherwise.</summary>
    public short[]? Pcm { get; }

    public bool IsCompact => Pcm is not null;

    private int SampleCount { get; }

    public int FrameCount => SampleCount / Channels;

    public double DurationSeconds => (double)FrameCount / SampleRate;

    /// <summary>The average of all channels; the same array when the audio is already mono floats.</summary>
    public float[] MixToMono()
    {
        if (Channels == 1)
        {
            return Samples;
        }
        return Downmix.ToMono(Samples, Channels);
    }
}
