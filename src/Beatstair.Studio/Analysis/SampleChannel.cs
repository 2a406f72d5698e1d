namespace Beatstair.Studio.Analysis;

/// <summary>
/// One channel of a song's samples: a whole array, or every n-th sample of an interleaved one, so that a
/// stereo song's channels are read where the decoder left them instead of being copied out.
/// </summary>
public readonly struct SampleChannel
{
    public SampleChannel(float[] samples, int offset = 0, int stride = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(stride, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(offset, stride);
        Samples = samples;
        Offset = offset;
        Stride = stride;
    }

    public float[] Samples { get; }

    public int Offset { get; }

    public int Stride { get; }

    public int Length => Samples is null ? 0 : (Samples.Length - Offset + Stride - 1) / Stride;

    public float this[int index] => Samples[Offset + index * Stride];

    public static implicit operator SampleChannel(float[] samples) => new(samples);

    /// <summary>A copy of the channel's samples in an array of their own.</summary>
    public float[] ToArray()
    {
        if (Stride == 1)
        {
            return Samples.AsSpan(Offset).ToArray();
        }
        var copy = GC.AllocateUninitializedArray<float>(Length);
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = Samples[Offset + i * Stride];
        }
        return copy;
    }
}
