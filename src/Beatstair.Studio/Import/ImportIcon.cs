using System.Buffers.Binary;
using System.Security.Cryptography;
using Beatstair.Studio.Synth.Output;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Import;

/// <summary>
/// The icon of an imported song: the built-in songs' cover painter, with colours and staircase
/// drawn from the song's id, so each import looks its own and all sit together in the list.
/// </summary>
public static class ImportIcon
{
    public static byte[] Png(string id)
    {
        var hash = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(id));
        double hue = BinaryPrimitives.ReadUInt16BigEndian(hash) / 65536.0;
        var palette = new Palette(
            FromHsv(hue, 0.75, 0.95),
            FromHsv((hue + 0.08 + hash[2] / 2550.0) % 1.0, 0.85, 0.45),
            FromHsv((hue + 0.5) % 1.0, 0.35, 1.0));
        ulong seed = BinaryPrimitives.ReadUInt64BigEndian(hash.AsSpan(8));
        return PngEncoder.Encode(IconPainter.Size, IconPainter.Size, IconPainter.Paint(palette, seed));
    }

    /// <summary>A colour as 0xRRGGBB from hue, saturation and value, each 0 to 1.</summary>
    private static uint FromHsv(double hue, double saturation, double value)
    {
        double chroma = value * saturation;
        double sector = hue * 6;
        double x = chroma * (1 - Math.Abs(sector % 2 - 1));
        var (r, g, b) = (int)sector switch
        {
            0 => (chroma, x, 0.0),
            1 => (x, chroma, 0.0),
            2 => (0.0, chroma, x),
            3 => (0.0, x, chroma),
            4 => (x, 0.0, chroma),
            _ => (chroma, 0.0, x),
        };
        double m = value - chroma;
        uint Channel(double c) => (uint)Math.Round((c + m) * 255);
        return (Channel(r) << 16) | (Channel(g) << 8) | Channel(b);
    }
}
