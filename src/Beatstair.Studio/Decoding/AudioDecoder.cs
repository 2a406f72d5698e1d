using Beatstair.Engine.Storage;

namespace Beatstair.Studio.Decoding;

/// <summary>
/// Decodes WAV, OGG Vorbis and MP3 without any window or audio device. The format is read from the
/// file's own bytes; the hint (a file name or extension) only helps with MP3 files that start with
/// unrecognised bytes. FLAC is refused: no sound managed decoder for it is available.
/// </summary>
public static class AudioDecoder
{
    public static DecodedAudio Decode(string path, string? hint = null, bool mixToMono = false) =>
        Decode(ReadFile(path), hint ?? Path.GetExtension(path), mixToMono);

    /// <summary>A file decoded for analysis, as <see cref="DecodeCompact(byte[], string?)"/>.</summary>
    public static DecodedAudio DecodeCompact(string path) =>
        Decode(ReadFile(path), Path.GetExtension(path), mixToMono: false, segments: null, compact: true);

    private static byte[] ReadFile(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new AudioDecodeException($"The file \"{info.Name}\" does not exist.");
            }
            if (info.Length > DecodeLimits.MaxInputBytes)
            {
                throw new AudioDecodeException($"The file is larger than {DecodeLimits.MaxInputBytes / (1024 * 1024)} MiB.");
            }
            data = InputFile.ReadAllBytes(path, DecodeLimits.MaxInputBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioDecodeException("The file could not be read: " + e.Message, e);
        }
        return data;
    }

    public static DecodedAudio Decode(Stream stream, string? hint = null, bool mixToMono = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + read > DecodeLimits.MaxInputBytes)
            {
                throw new AudioDecodeException($"The audio is larger than {DecodeLimits.MaxInputBytes / (1024 * 1024)} MiB.");
            }
            copy.Write(buffer, 0, read);
        }
        return Decode(copy.ToArray(), hint, mixToMono);
    }

    public static DecodedAudio Decode(byte[] data, string? hint = null, bool mixToMono = false) =>
        Decode(data, hint, mixToMono, segments: null);

    /// <summary>
    /// Decodes for analysis: the samples are kept as 16 bits (<see cref="DecodedAudio.Pcm"/>), so a
    /// five-minute stereo song takes 53 MB instead of 106.
    /// </summary>
    public static DecodedAudio DecodeCompact(byte[] data, string? hint = null) =>
        Decode(data, hint, mixToMono: false, segments: null, compact: true);

    /// <summary>
    /// The <paramref name="length"/> bytes of a file from the stream's position, decoded for analysis as
    /// <see cref="DecodeCompact(byte[], string?)"/> does. A WAV is read from the stream in blocks, so its
    /// bytes never sit in memory beside its samples; an OGG or MP3 (a tenth of the size) is read whole,
    /// as its decoders split it among themselves.
    /// </summary>
    public static DecodedAudio DecodeCompact(Stream stream, long length, string? hint = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (length <= 0)
        {
            throw new AudioDecodeException("The file is empty.");
        }
        if (length > DecodeLimits.MaxInputBytes)
        {
            throw new AudioDecodeException($"The file is larger than {DecodeLimits.MaxInputBytes / (1024 * 1024)} MiB.");
        }
        long origin = stream.Position;
        Span<byte> head = stackalloc byte[12];
        int got = stream.ReadAtLeast(head[..(int)Math.Min(head.Length, length)], (int)Math.Min(head.Length, length), throwOnEndOfStream: false);
        stream.Position = origin;
        if (WavReader.Sniff(head[..got]))
        {
            var audio = WavReader.Read(stream, length, mixToMono: false, compact: true);
            return audio.FrameCount == 0 ? throw new AudioDecodeException("The file holds no audio.") : audio;
        }
        var data = new byte[length];
        stream.ReadExactly(data);
        return DecodeCompact(data, hint);
    }

    /// <summary>With <paramref name="segments"/> the number of parallel decoders is fixed rather than chosen by length.</summary>
    internal static DecodedAudio Decode(byte[] data, string? hint, bool mixToMono, int? segments, bool compact = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
        {
            throw new AudioDecodeException("The file is empty.");
        }
        var format = Detect(data, hint);
        var audio = format switch
        {
            AudioFormat.Wav => WavReader.Read(data, mixToMono, compact),
            AudioFormat.Ogg => OggReader.Read(data, mixToMono, segments, compact),
            AudioFormat.Mp3 => Mp3Reader.Read(data, mixToMono, segments, compact),
            _ => throw Unrecognised(data),
        };
        if (audio.FrameCount == 0)
        {
            throw new AudioDecodeException("The file holds no audio.");
        }
        return audio;
    }

    /// <summary>The length in seconds of the whole audio, decoded from end to end and refused exactly as
    /// <see cref="Decode(byte[], string?, bool)"/> refuses it, without keeping the samples of an OGG or MP3 (a
    /// WAV's are read in one pass, mixed to one channel). Throws <see cref="AudioDecodeException"/>.</summary>
    public static double DecodedSeconds(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
        {
            throw new AudioDecodeException("The file is empty.");
        }
        var (rate, frames) = Detect(data) switch
        {
            AudioFormat.Wav => WavLength(WavReader.Read(data, mixToMono: true)),
            AudioFormat.Ogg => OggReader.Count(data),
            AudioFormat.Mp3 => Mp3Reader.Count(data),
            _ => throw Unrecognised(data),
        };
        if (frames == 0)
        {
            throw new AudioDecodeException("The file holds no audio.");
        }
        return (double)frames / rate;

        static (int, long) WavLength(DecodedAudio audio) => (audio.SampleRate, audio.FrameCount);
    }

    /// <summary>The format the bytes show; a hint of "mp3" lets an MP3 with leading junk through.</summary>
    public static AudioFormat Detect(ReadOnlySpan<byte> data, string? hint = null)
    {
        if (WavReader.Sniff(data))
        {
            return AudioFormat.Wav;
        }
        if (OggReader.Sniff(data))
        {
            return AudioFormat.Ogg;
        }
        if (MpegStreamLayout.Sniff(data) || IsMp3Hint(hint))
        {
            return AudioFormat.Mp3;
        }
        return AudioFormat.Unknown;
    }

    /// <summary>The usual file extension of a format, with its dot.</summary>
    public static string ExtensionOf(AudioFormat format) => format switch
    {
        AudioFormat.Wav => ".wav",
        AudioFormat.Ogg => ".ogg",
        AudioFormat.Mp3 => ".mp3",
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    private static bool IsMp3Hint(string? hint) =>
        hint is not null && hint.TrimStart('.').EndsWith("mp3", StringComparison.OrdinalIgnoreCase);

    private static AudioDecodeException Unrecognised(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 4 && data[..4].SequenceEqual("fLaC"u8))
        {
            return new AudioDecodeException("FLAC files are not supported; convert the song to OGG, MP3 or WAV.");
        }
        if (data.Length >= 4 && data[..4].SequenceEqual("RF64"u8))
        {
            return new AudioDecodeException("64-bit WAV (RF64) files are not supported.");
        }
        return new AudioDecodeException("Not a recognised audio file (expected OGG, MP3 or WAV).");
    }
}
