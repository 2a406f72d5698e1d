/*
 * Checks whether four bytes form an MPEG audio header and turns their bit fields into the figures
 * a walk over frames needs. TryParse looks up bitrate and sample rate in the tables, and the
 * length properties compute from those values alone. They need a header from a successful parse:
 * on a default one SampleRate is zero and FrameLength divides by zero. MpegStreamLayout steps
 * through a file by adding FrameLength to its position.
 */
namespace Beatstair.Studio.Decoding;

/// <summary>
/// The four-byte header of one MPEG audio frame (layers I to III). <see cref="Version"/> is 1 for
/// MPEG-1, 2 for MPEG-2 and 25 for MPEG-2.5.
/// </summary>
internal readonly record struct MpegFrameHeader(int Version, int Layer, int Bitrate, int SampleRate, bool Padding, bool Mono, bool HasCrc)
{
    public const int Size = 4;

    // Kilobits per second by bitrate index; index 0 ("free format") and 15 are not accepted.
    private static readonly int[] Version1Layer1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly int[] Version1Layer2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] Version1Layer3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Version2Layer1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly int[] Version2Layer23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] Version1Rates = [44100, 48000, 32000];

    public int SamplesPerFrame => Layer switch
    {
        1 => 384,
        2 => 1152,
        _ => Version == 1 ? 1152 : 576,
    };

    public int FrameLength => Layer switch
    {
        1 => (12 * Bitrate * 1000 / SampleRate + (Padding ? 1 : 0)) * 4,
        3 when Version != 1 => 72 * Bitrate * 1000 / SampleRate + (Padding ? 1 : 0),
        _ => 144 * Bitrate * 1000 / SampleRate + (Padding ? 1 : 0),
    };

    /// <summary>Bytes of layer III side information after the header, where a Xing or Info tag starts.</summary>
    public int SideInfoLength => Version == 1 ? (Mono ? 17 : 32) : (Mono ? 9 : 17);

    public static bool TryParse(ReadOnlySpan<byte> bytes, out MpegFrameHeader header)
    {
        header = default;
        if (bytes.Length < Size || bytes[0] != 0xFF || (bytes[1] & 0xE0) != 0xE0)
        {
            return false;
        }
        int versionBits = (bytes[1] >> 3) & 3;
        int layerBits = (bytes[1] >> 1) & 3;
        int bitrateIndex = bytes[2] >> 4;
        int rateIndex = (bytes[2] >> 2) & 3;
        // Refusing these values keeps both table lookups in range and the bitrate above zero, so a
        // walk by FrameLength moves forward.
        if (versionBits == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3)
        {
            return false;
        }
        int version = versionBits switch { 3 => 1, 2 => 2, _ => 25 };
        // The layer bits count backwards: 3 is layer I, 1 is layer III.
        int layer = 4 - layerBits;
        int[] table = (version, layer) switch
        {
            (1, 1) => Version1Layer1,
            (1, 2) => Version1Layer2,
            (1, _) => Version1Layer3,
            (_, 1) => Version2Layer1,
            _ => Version2Layer23,
        };
        // Lower versions halve or quarter the MPEG-1 rate: 44100 becomes 22050 or 11025.
        int rate = Version1Rates[rateIndex] / (version == 1 ? 1 : version == 2 ? 2 : 4);
        bool padding = ((bytes[2] >> 1) & 1) == 1;
        bool mono = (bytes[3] >> 6) == 3;
        // The bit is inverted: clear means a checksum is present.
        bool hasCrc = (bytes[1] & 1) == 0;
        header = new MpegFrameHeader(version, layer, table[bitrateIndex], rate, padding, mono, hasCrc);
        return true;
    }
}
