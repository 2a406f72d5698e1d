/*
 * Tests PngEncoder by encoding noise and reading it back, and IconPainter by comparing the raw
 * RGBA it paints for two seeds. Decode is the reading half of the round trip: it walks the chunks,
 * checks each CRC with a separate bitwise routine, inflates the data and strips the filter byte
 * from each row. It accepts unfiltered rows only, so an encoder that began to filter rows would
 * fail here even if its files were valid.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Beatstair.Studio.Import;

namespace Beatstair.Studio.Tests.Import;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(256, 256)]
    public void Writes_a_png_that_reads_back_to_the_same_pixels(int width, int height)
    {
        // Seeding from the size gives each case the same noise on every run: 3 by 2 uses seed
        // 3002. Noise also varies all four channels, so swapped channels or rows would show up.
        var random = new Random(width * 1000 + height);
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);

        var png = PngEncoder.Encode(width, height, pixels);

        var (readWidth, readHeight, readPixels) = Decode(png);
        Assert.Equal(width, readWidth);
        Assert.Equal(height, readHeight);
        Assert.Equal(pixels, readPixels);
    }

    [Fact]
    public void Refuses_a_pixel_buffer_of_the_wrong_size()
    {
        // A 2 by 2 image needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
    }

    [Fact]
    public void Paints_icons_that_differ_by_seed_and_repeat_for_the_same_seed()
    {
        var a = IconPainter.PaintRgba("imp-000000000001"u8);
        var b = IconPainter.PaintRgba("imp-000000000002"u8);

        Assert.Equal(IconPainter.Size * IconPainter.Size * 4, a.Length);
        Assert.Equal(a, IconPainter.PaintRgba("imp-000000000001"u8));
        Assert.NotEqual(a, b);
        // Alpha is 255 in every pixel, so the painter's raw output is opaque right to the corners.
        Assert.All(Enumerable.Range(0, a.Length / 4), i => Assert.Equal(255, a[i * 4 + 3]));
    }

    /// <summary>Checks the signature, every chunk's CRC and the header, then inflates the image.</summary>
    internal static (int Width, int Height, byte[] Pixels) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int position = 8;
        int width = 0, height = 0;
        var idat = new MemoryStream();
        var types = new List<string>();
        while (position < png.Length)
        {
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
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..].ToArray());
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            // The 12 bytes beyond the data are the length, the type and the CRC, four each.
            position += 12 + length;
        }
        // The list must match exactly, so image data split over two IDAT chunks fails, although
        // the PNG format allows it.
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);

        // Writing left the stream at its end; without the rewind the inflater would find nothing
        // to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        var raw = inflated.ToArray();
        int stride = width * 4;
        Assert.Equal(height * (stride + 1), raw.Length);
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Filter type 0 means the row is stored as it is, which is why the next step can copy
            // it without undoing anything.
            Assert.Equal(0, raw[y * (stride + 1)]);
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(pixels.AsSpan(y * stride));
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
        // CRC-32 starts from all ones and ends with a complement; leaving out either step would
        // make every chunk check fail.
        return ~crc;
    }
}
