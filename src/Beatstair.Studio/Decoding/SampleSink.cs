namespace Beatstair.Studio.Decoding;

/// <summary>
/// Collects decoded samples, optionally mixing them to mono on the way in, and refuses to grow past
/// the longest duration the decoder accepts.
/// </summary>
internal sealed class SampleSink
{
    private readonly int _sourceChannels;
    private readonly int _channels;
    private readonly long _maxSamples;
    private float[] _buffer;
    private int _count;

    private readonly bool _keep;

    public SampleSink(int sampleRate, int sourceChannels, bool mixToMono, long expectedFrames)
        : this(sampleRate, sourceChannels, mixToMono, expectedFrames, keep: true)
    {
    }

    private SampleSink(int sampleRate, int sourceChannels, bool mixToMono, long expectedFrames, bool keep)
    {
        _keep = keep;
        _sourceChannels = sourceChannels;
        _channels = mixToMono ? 1 : sourceChannels;
        _maxSamples = Math.Min(DecodeLimits.MaxFrames(sampleRate) * _channels, Array.MaxLength);
        long initial = Math.Clamp(expectedFrames, 4096, DecodeLimits.MaxFrames(sampleRate)) * _channels;
        // An estimate from a header is only a hint; a modest first block bounds what a lie can cost.
        _buffer = keep ? new float[(int)Math.Min(initial, 16L * 1024 * 1024)] : [];
    }

    /// <summary>A sink that only counts the frames, under the same length limit, and keeps none.</summary>
    public static SampleSink Counting(int sampleRate, int sourceChannels) => new(sampleRate, sourceChannels, mixToMono: true, 0, keep: false);

    public int Channels => _channels;

    public int FrameCount => _count / _channels;

    public void Append(ReadOnlySpan<float> interleaved)
    {
        int frames = interleaved.Length / _sourceChannels;
        int needed = frames * _channels;
        Reserve(needed);
        if (!_keep)
        {
            _count += needed;
            return;
        }
        var target = _buffer.AsSpan(_count, needed);
        if (_channels == _sourceChannels)
        {
            interleaved[..needed].CopyTo(target);
        }
        else
        {
            Downmix.ToMono(interleaved[..(frames * _sourceChannels)], _sourceChannels, target);
        }
        _count += needed;
    }

    public void AppendSilence(int frames)
    {
        int needed = frames * _channels;
        Reserve(needed);
        if (_keep) _buffer.AsSpan(_count, needed).Clear();
        _count += needed;
    }

    /// <summary>Drops frames from the start and keeps at most <paramref name="maxFrames"/> after them.</summary>
    public float[] ToArray(int skipFrames = 0, long maxFrames = long.MaxValue)
    {
        if (!_keep) throw new InvalidOperationException("a counting sink keeps no samples");
        int skip = Math.Clamp(skipFrames, 0, FrameCount);
        long keep = Math.Clamp(maxFrames, 0, FrameCount - skip);
        return _buffer.AsSpan(skip * _channels, (int)keep * _channels).ToArray();
    }

    private void Reserve(int extra)
    {
        long required = (long)_count + extra;
        if (required > _maxSamples)
        {
            throw new AudioDecodeException($"The audio is longer than {DecodeLimits.MaxDurationSeconds / 60} minutes.");
        }
        if (!_keep || required <= _buffer.Length)
        {
            return;
        }
        long grown = Math.Max(required, Math.Min((long)_buffer.Length * 2, _maxSamples));
        Array.Resize(ref _buffer, (int)grown);
    }
}
