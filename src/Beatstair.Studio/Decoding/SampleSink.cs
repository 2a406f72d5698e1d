namespace Beatstair.Studio.Decoding;

/// <summary>
/// Collects decoded samples, optionally mixing them to mono on the way in, and refuses to grow past
/// the longest duration the decoder accepts. Compact, it keeps them as 16-bit samples
/// (<see cref="Pcm16"/>), half the memory of floats.
/// </summary>
internal sealed class SampleSink
{
    private readonly int _sourceChannels;
    private readonly int _channels;
    private readonly long _maxSamples;
    private readonly bool _compact;
    private float[] _buffer;
    private short[] _pcm;
    private float[] _scratch = [];
    private int _count;
    private readonly bool _keep = true;

    public SampleSink(int sampleRate, int sourceChannels, bool mixToMono, long expectedFrames, bool compact = false)
        : this(sampleRate, sourceChannels, mixToMono, expectedFrames, compact, keep: true)
    {
    }

    private SampleSink(int sampleRate, int sourceChannels, bool mixToMono, long expectedFrames, bool compact, bool keep)
    {
        _keep = keep;
        _sourceChannels = sourceChannels;
        _channels = mixToMono ? 1 : sourceChannels;
        _compact = compact;
        _maxSamples = Math.Min(DecodeLimits.MaxFrames(sampleRate) * _channels, Array.MaxLength);
        long initial = Math.Clamp(expectedFrames, 4096, DecodeLimits.MaxFrames(sampleRate)) * _channels;
        // An estimate from a header is only a hint; a modest first block (64 MiB) bounds what a lie can cost.
        int size = (int)Math.Min(initial, (compact ? 32L : 16L) * 1024 * 1024);
        _buffer = compact || !keep ? [] : new float[size];
        _pcm = compact && keep ? new short[size] : [];
    }

    /// <summary>A sink that only counts the frames, under the same length limit, and keeps none.</summary>
    public static SampleSink Counting(int sampleRate, int sourceChannels) => new(sampleRate, sourceChannels, mixToMono: true, 0, compact: false, keep: false);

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
        Span<float> target;
        if (_compact)
        {
            if (_scratch.Length < needed)
            {
                _scratch = new float[needed];
            }
            target = _scratch.AsSpan(0, needed);
        }
        else
        {
            target = _buffer.AsSpan(_count, needed);
        }
        if (_channels == _sourceChannels)
        {
            interleaved[..needed].CopyTo(target);
        }
        else
        {
            Downmix.ToMono(interleaved[..(frames * _sourceChannels)], _sourceChannels, target);
        }
        if (_compact)
        {
            Pcm16.Write(target, _pcm.AsSpan(_count, needed));
        }
        _count += needed;
    }

    public void AppendSilence(int frames)
    {
        int needed = frames * _channels;
        Reserve(needed);
        if (!_keep)
        {
        }
        else if (_compact)
        {
            _pcm.AsSpan(_count, needed).Clear();
        }
        else
        {
            _buffer.AsSpan(_count, needed).Clear();
        }
        _count += needed;
    }

    /// <summary>Drops frames from the start and keeps at most <paramref name="maxFrames"/> after them.</summary>
    public float[] ToArray(int skipFrames = 0, long maxFrames = long.MaxValue)
    {
        var (start, length) = Range(skipFrames, maxFrames);
        return _compact ? Pcm16.ToFloats(_pcm.AsSpan(start, length)) : _buffer.AsSpan(start, length).ToArray();
    }

    /// <summary>
    /// The samples as they lie in a compact sink, frames dropped and kept as by <see cref="ToArray"/>;
    /// the sink's own buffer, not a copy, where it holds exactly them.
    /// </summary>
    public short[] TakePcm(int skipFrames = 0, long maxFrames = long.MaxValue)
    {
        var (start, length) = Range(skipFrames, maxFrames);
        if (start == 0 && length == _pcm.Length)
        {
            return _pcm;
        }
        return _pcm.AsSpan(start, length).ToArray();
    }

    /// <summary>The samples held, frames dropped from the start, without a copy: 16-bit ones of a compact sink.</summary>
    public ReadOnlySpan<short> PcmFrom(int skipFrames)
    {
        var (start, length) = Range(skipFrames, long.MaxValue);
        return _pcm.AsSpan(start, length);
    }

    /// <summary>As <see cref="PcmFrom"/>, the floats of a sink that is not compact.</summary>
    public ReadOnlySpan<float> SamplesFrom(int skipFrames)
    {
        var (start, length) = Range(skipFrames, long.MaxValue);
        return _buffer.AsSpan(start, length);
    }

    /// <summary>Empties the sink to take another stream of the same shape, keeping its buffer.</summary>
    public void Clear() => _count = 0;

    /// <summary>A decoded audio of what the sink holds, compact or not.</summary>
    public DecodedAudio ToAudio(AudioFormat format, int sampleRate, int skipFrames = 0, long maxFrames = long.MaxValue) =>
        _compact
            ? new DecodedAudio(format, sampleRate, _channels, TakePcm(skipFrames, maxFrames))
            : new DecodedAudio(format, sampleRate, _channels, ToArray(skipFrames, maxFrames));

    private (int Start, int Length) Range(int skipFrames, long maxFrames)
    {
        if (!_keep)
        {
            throw new InvalidOperationException("a counting sink keeps no samples");
        }
        int skip = Math.Clamp(skipFrames, 0, FrameCount);
        long keep = Math.Clamp(maxFrames, 0, FrameCount - skip);
        return (skip * _channels, (int)keep * _channels);
    }

    private void Reserve(int extra)
    {
        long required = (long)_count + extra;
        if (required > _maxSamples)
        {
            throw new AudioDecodeException($"The audio is longer than {DecodeLimits.MaxDurationSeconds / 60} minutes.");
        }
        int length = _compact ? _pcm.Length : _buffer.Length;
        if (!_keep || required <= length)
        {
            return;
        }
        long grown = Math.Max(required, Math.Min((long)length * 2, _maxSamples));
        if (_compact)
        {
            Array.Resize(ref _pcm, (int)grown);
        }
        else
        {
            Array.Resize(ref _buffer, (int)grown);
        }
    }
}
