/*
 * Works out a sound's format, sample rate, channel count and length from its encoded bytes. Probe
 * lets the leading bytes pick the parser, not a file name: the Ogg one reads the first header and
 * the last usable page position, the WAV one walks the chunks, and the MP3 one adds up frames.
 * TotalSamples counts per channel, so dividing it by the rate gives seconds. Missing headers raise
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Beatstair.Engine.Audio;

/// <summary>Format facts read from a file's headers without decoding it: enough for the clip's length.</summary>
public readonly record struct AudioInfo(AudioFormat Format, int SampleRate, int Channels, long TotalSamples)
{
    public double LengthSeconds => SampleRate > 0 ? (double)TotalSamples / SampleRate : 0;

    public static AudioFormat Detect(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 4 && d[..4].SequenceEqual("OggS"u8)) return AudioFormat.Ogg;
        if (d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (d.Length >= 3 && d[..3].SequenceEqual("ID3"u8)) return AudioFormat.Mp3;
        if (d.Length >= 2 && d[0] == 0xFF && (d[1] & 0xE0) == 0xE0) return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    /// <summary>Reads the facts, or throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static AudioInfo Probe(ReadOnlySpan<byte> d) => Detect(d) switch
    {
        AudioFormat.Ogg => ProbeOgg(d),
        AudioFormat.Wav => ProbeWav(d),
        AudioFormat.Mp3 => ProbeMp3(d),
        _ => throw new InvalidDataException("not an OGG, WAV or MP3 file"),
    };

    private static AudioInfo ProbeOgg(ReadOnlySpan<byte> d)
    {
        // First page: identification header "\x01vorbis", version, channels, rate.
        int at = d.IndexOf("\u0001vorbis"u8);
        // Offsets count from the packet type byte: 7 bytes of signature and 4 of version put the
        // channels at 11 and the rate at 12 to 15, hence the 16 bytes needed.
        if (at < 0 || at + 16 > d.Length) throw new InvalidDataException("OGG file without a Vorbis header");
        int channels = d[at + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(at + 12, 4));
        if (channels <= 0 || rate <= 0 || rate > 384000) throw new InvalidDataException("OGG file with a bad Vorbis header");
        // The last page's granule position is the stream's length in samples.
        long granule = -1;
        // Walks backwards from the last spot where a 27-byte page header fits. A page on which no
        // packet ends carries -1, so the search goes on to an earlier one.
        for (int i = d.Length - 27; i >= 0; i--)
        {
            if (d[i] != (byte)'O' || !d.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(i + 6, 8));
            if (granule >= 0) break;
        }
        if (granule < 0) throw new InvalidDataException("OGG file without a final page");
        return new AudioInfo(AudioFormat.Ogg, rate, channels, granule);
    }

    private static AudioInfo ProbeWav(ReadOnlySpan<byte> d)
    {
        int pos = 12, rate = 0, channels = 0, blockAlign = 0;
        long dataBytes = -1;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= d.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Counts no more than the bytes present, so a cut-off file gets a length to match.
                // The walk stops here, so the format chunk has to come first.
                dataBytes = Math.Min(size, d.Length - body);
                break;
            }
            // Chunks are padded to even sizes: a body at 20 with size 5 leads to 26.
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        if (channels <= 0 || rate <= 0 || blockAlign <= 0) throw new InvalidDataException("WAV file without a usable format chunk");
        if (dataBytes < 0) throw new InvalidDataException("WAV file without a data chunk");
        return new AudioInfo(AudioFormat.Wav, rate, channels, dataBytes / blockAlign);
    }

    /// <summary>
    /// Indexed by the header's version bits, then its rate bits; row 1 is the reserved version,
    /// rejected before the lookup.
    /// </summary>
    private static readonly int[][] Mp3Rates =
    [
        [11025, 12000, 8000], // MPEG 2.5
        [0, 0, 0],
        [22050, 24000, 16000], // MPEG 2
        [44100, 48000, 32000], // MPEG 1
    ];

    private static readonly int[] Mp3BitratesV1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    private static readonly int[] Mp3BitratesV2L3 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];

    private static AudioInfo ProbeMp3(ReadOnlySpan<byte> d)
    {
        int pos = 0;
        if (d.Length >= 10 && d[..3].SequenceEqual("ID3"u8))
        {
            // The tag size holds 7 bits per byte: 00 00 02 01 is 2 * 128 + 1 = 257, so with the
            // 10-byte tag header the search for frames starts at 267.
            int size = (d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F);
            pos = 10 + size;
        }
        long samples = 0;
        int rate = 0, channels = 0, frames = 0;
        while (pos + 4 <= d.Length)
        {
            if (d[pos] != 0xFF || (d[pos + 1] & 0xE0) != 0xE0) { pos++; continue; }
            int version = (d[pos + 1] >> 3) & 3, layer = (d[pos + 1] >> 1) & 3;
            int bitrateIndex = d[pos + 2] >> 4, rateIndex = (d[pos + 2] >> 2) & 3, padding = (d[pos + 2] >> 1) & 1;
            // A sync pattern can turn up by chance, so headers that cannot be used are stepped
            // over by one byte. Layer bits of 1 mean Layer III.
            if (version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3) { pos++; continue; }
            int r = Mp3Rates[version][rateIndex];
            int kbps = version == 3 ? Mp3BitratesV1L3[bitrateIndex] : Mp3BitratesV2L3[bitrateIndex];
            int samplesPerFrame = version == 3 ? 1152 : 576;
            // 128 kbps at 44100 Hz gives 144 * 128 * 1000 / 44100 = 417 bytes, or 418 with
            // padding; rounding down is what lands on the next header.
            int frameLength = samplesPerFrame / 8 * kbps * 1000 / r + padding;
            if (frameLength < 4) { pos++; continue; }
            rate = r;
            // Channel mode 3 is mono; the other three modes carry two channels.
            channels = ((d[pos + 3] >> 6) & 3) == 3 ? 1 : 2;
            samples += samplesPerFrame;
            frames++;
            pos += frameLength;
        }
        if (frames == 0) throw new InvalidDataException("MP3 file without audio frames");
        return new AudioInfo(AudioFormat.Mp3, rate, channels, samples);
    }

    public override string ToString() =>
        $"{Format} {SampleRate} Hz, {Channels} ch, {LengthSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s";
}
