using Beatstair.Studio.Decoding;

namespace Beatstair.Studio.Analysis;

/// <summary>
/// One channel of a song's samples: a whole array, or every n-th sample of an interleaved one, so that a
/// stereo song's channels are read where the decoder left them instead of being copied out. The samples
/// are floats, or 16-bit samples as compact decoding keeps them (<see cref="Pcm16"/>).
/// </summary>
public readonly struct SampleChannel
{
    public SampleChannel(float[] samples, int offset = 0, int stride = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(offset, stride);
        Samples = samples;
        Offset = offset;
        Stride = stride;
        Length = (samples.Length - offset + stride - 1) / stride;
    }

    public SampleChannel(short[] pcm, int offset = 0, int stride = 1)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        Check(offset, stride);
        Pcm = pcm;
        Offset = offset;
        Stride = stride;
        Length = (pcm.Length - offset + stride - 1) / stride;
    }

    /// <summary>The float samples, or null where the channel reads 16-bit ones.</summary>
    public float[]? Samples { get; }

    /// <summary>The 16-bit samples, or null where the channel reads floats.</summary>
    public short[]? Pcm { get; }

    public int Offset { get; }

    public int Stride { get; }

    public int Length { get; }

    public bool IsEmpty => Samples is null && Pcm is null;

    public float this[int index] => Samples is not null ? Samples[Offset + index * Stride] : Pcm![Offset + index * Stride] * Pcm16.Step;

    public static implicit operator SampleChannel(float[] samples) => new(samples);

    /// <summary>Copies samples [start, start + target.Length) into target as floats.</summary>
    public void CopyTo(int start, Span<float> target)
    {
        int index = Offset + start * Stride;
        if (Samples is not null)
        {
            if (Stride == 1)
            {
                Samples.AsSpan(index, target.Length).CopyTo(target);
                return;
            }
            for (int i = 0; i < target.Length; i++, index += Stride)
            {
                target[i] = Samples[index];
            }
            return;
        }
        var pcm = Pcm!;
        for (int i = 0; i < target.Length; i++, index += Stride)
        {
            target[i] = pcm[index] * Pcm16.Step;
        }
    }

    /// <summary>A copy of the channel's samples in a float array of their own.</summary>
    public float[] ToArray()
    {
        var copy = GC.AllocateUninitializedArray<float>(Length);
        CopyTo(0, copy);
        return copy;
    }

    private static void Check(int offset, int stride)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stride, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(offset, stride);
    }
}
