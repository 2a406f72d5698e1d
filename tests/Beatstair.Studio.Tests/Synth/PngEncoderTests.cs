/*
 * Tests the PNG encoder by reading its output back with a small decoder written here. Encode's
 * bytes go through Decode, which checks the signature, chunk order, CRCs, header and row filters
 * before it returns the pixels, so each test that decodes an image also checks the file's
 * structure. The decoder accepts only what this encoder writes: 8-bit RGBA, a single IDAT chunk
 * and the Sub filter on each row. Song icons take the same path and are then probed for
 * transparency.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Beatstair.Studio.Synth.Output;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Tests.Synth;

public class PngEncoderTests
{
    /// <summary>
    /// The IEND value is the CRC that closes a PNG, because that chunk has no data and the CRC
    /// covers its type alone.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("", 0u)]
    [InlineData("IEND", 0xAE426082u)]
    public void Crc32_matches_the_standard_check_values(string text, uint expected)
    {
        Assert.Equal(expected, PngEncoder.Crc32(Encoding.ASCII.GetBytes(text)));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(17, 9)]
    public void Encoded_images_decode_to_the_same_pixels(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Varies all four channels, alpha included, and the cast keeps the low byte: i = 5
            // gives 185 + 11 = 196, i = 7 gives 270, stored as 14.
            pixels[i] = (byte)(i * 37 + i / 4 * 11);
        }

        var decoded = Decode(PngEncoder.Encode(width, height, pixels));

        Assert.Equal(width, decoded.Width);
        Assert.Equal(height, decoded.Height);
        Assert.Equal(pixels, decoded.Rgba);
    }

    [Fact]
    public void A_pixel_buffer_of_the_wrong_size_is_refused()
    {
        // A 4 by 4 image needs 4 * 4 * 4 = 64 bytes, the figure the message must name.
        var error = Assert.Throws<ArgumentException>(() => PngEncoder.Encode(4, 4, new byte[10]));
        Assert.Contains("64 bytes", error.Message);
    }

    [Fact]
    public void Song_icons_are_opaque_discs_on_a_transparent_square()
    {
        var song = SongBook.All[0];
        var png = PngEncoder.Encode(IconPainter.Size, IconPainter.Size, IconPainter.Paint(song.Palette, song.Seed));

        var icon = Decode(png);

        Assert.Equal(256, icon.Width);
        Assert.Equal(256, icon.Height);
        Assert.Equal(0, Alpha(icon, 0, 0));
        Assert.Equal(0, Alpha(icon, 255, 255));
        Assert.Equal(255, Alpha(icon, 128, 128));
        // This point is 98 pixels above the centre, so the disc must reach at least that far; the
        // corners lie about 181 away.
        Assert.Equal(255, Alpha(icon, 128, 30));
    }

    /// <summary>
    /// Pixels run row by row with alpha as the fourth byte: (128, 30) in a 256-wide image is at (30
    /// * 256 + 128) * 4 + 3 = 31235.
    /// </summary>
    private static int Alpha((int Width, int Height, byte[] Rgba) image, int x, int y) => image.Rgba[(y * image.Width + x) * 4 + 3];

    /// <summary>Reads the PNG back: signature, every chunk's CRC, the header, and the Sub-filtered rows.</summary>
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int offset = 8;
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        var types = new List<string>();
        while (offset < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            // The CRC covers type and data but not the length field, hence one span over both.
            var typeAndData = png.AsSpan(offset + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length));
            Assert.Equal(IndependentCrc(typeAndData), crc);
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            types.Add(type);
            var data = typeAndData[4..];
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8, colour type 6 (RGBA), then compression, filter method and
                // interlace, all 0.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..].ToArray());
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }

            // Length, type and CRC take 4 bytes each around the data, so the 13-byte IHDR moves
            // the offset from 8 to 33.
            offset += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
        // Writing left the position at the end; without the rewind the inflater would find nothing
        // to read.
        idat.Position = 0;
        using var inflater = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = width * 4;
        // Each row has one filter byte before its pixels: a 5 by 3 image gives 21 * 3 = 63 bytes.
        Assert.Equal((stride + 1) * height, rows.Length);
        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            Assert.Equal(1, rows[y * (stride + 1)]);
            for (int x = 0; x < stride; x++)
            {
                // Sub stores the difference from the same channel one pixel to the left, which is
                // already decoded here. The first pixel has no neighbour and adds 0; sums wrap, so
                // 200 + 100 becomes 44.
                byte left = x >= 4 ? rgba[y * stride + x - 4] : (byte)0;
                rgba[y * stride + x] = (byte)(rows[y * (stride + 1) + 1 + x] + left);
            }
        }

        return (width, height, rgba);
    }

    /// <summary>Bit-by-bit CRC-32, written apart from the encoder's table so a table fault shows.</summary>
    private static uint IndependentCrc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // The low bit becomes a mask, all ones for 1 and zero for 0, so the polynomial is
                // applied only when a set bit is shifted out.
                crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
            }
        }

        return ~crc;
    }
}
