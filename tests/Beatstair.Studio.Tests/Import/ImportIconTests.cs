/*
 * Checks that ImportIcon.Png gives a repeatable picture for an id. No reference image is stored:
 * Decode takes the PNG apart by hand, asserting its structure on the way, and returns raw RGBA
 * bytes for the test to compare. The song importer tests call the same Decode on the icon they
 * find on disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Beatstair.Studio.Import;

namespace Beatstair.Studio.Tests.Import;

public class ImportIconTests
{
    [Fact]
    public void Paints_a_256_pixel_icon_that_differs_by_id_and_repeats_for_the_same_id()
    {
        var a = ImportIcon.Png("imp-000000000001");
        var b = ImportIcon.Png("imp-000000000002");

        var (width, height, pixels) = Decode(a);
        Assert.Equal((256, 256), (width, height));
        Assert.Equal(a, ImportIcon.Png("imp-000000000001"));
        // Pixels are compared rather than files, since two PNGs can differ in their bytes and
        // still show the same picture.
        Assert.NotEqual(pixels, Decode(b).Pixels);
        // Every fourth byte is alpha, so this asks for at least one fully opaque pixel and lets
        // others be transparent.
        Assert.Contains(Enumerable.Range(0, pixels.Length / 4), i => pixels[i * 4 + 3] == 255);
    }

    /// <summary>Checks the signature, every chunk's CRC and the header, then inflates and unfilters the image.</summary>
    internal static (int Width, int Height, byte[] Pixels) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int position = 8;
        int width = 0, height = 0;
        var idat = new MemoryStream();
        var types = new List<string>();
        while (position < png.Length)
        {
            // The length counts the data alone. A 13-byte IHDR at position 8 has its CRC at 8 + 8
            // + 13 = 29, and the next chunk starts at 8 + 12 + 13 = 33.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(position));
            var typeAndData = png.AsSpan(position + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(position + 8 + length));
            Assert.Equal(Crc32(typeAndData), crc);
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            types.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8 and colour type 6 mean RGBA with four bytes a pixel, which the
                // stride below depends on; the last zero means no interlacing.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..].ToArray());
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            position += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);

        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        var raw = inflated.ToArray();
        int stride = width * 4;
        // Each row carries one filter byte before its pixels, so a 256 by 256 image inflates to
        // 256 * 1025 = 262400 bytes.
        Assert.Equal(height * (stride + 1), raw.Length);
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Assert.True(filter is 0 or 1, $"row {y} uses filter {filter}");
            for (int x = 0; x < stride; x++)
            {
                // Filter 1 stores each byte as its difference from the byte one pixel to the left.
                byte left = filter == 1 && x >= 4 ? pixels[y * stride + x - 4] : (byte)0;
                // The cast wraps modulo 256, so a stored 250 with 10 on its left gives 4. The left
                // byte comes from the output, so x has to run upwards.
                pixels[y * stride + x] = (byte)(raw[y * (stride + 1) + 1 + x] + left);
            }
        }
        return (width, height, pixels);
    }

    /// <summary>A bitwise CRC-32, independent of the encoder's table.</summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }
        return ~crc;
    }
}
