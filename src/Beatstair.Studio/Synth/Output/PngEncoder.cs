/*
 * Builds a complete PNG in memory from raw pixels. Encode checks the size, then writes the
 * signature and the header, data and end chunks in the order the format requires. Compress filters
 * and deflates the rows, and WriteChunk frames each chunk with its length and a checksum from the
 * table built once at type initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Beatstair.Studio.Synth.Output;

/// <summary>Minimal PNG writer: 8-bit RGBA, one zlib-compressed IDAT, each row filtered with Sub.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <param name="rgba">Width × height pixels, four bytes each, rows top to bottom.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The buffer must match exactly, since Compress indexes it by width and height alone.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}x{height} RGBA image needs {width * height * 4} bytes, got {rgba.Length}.");
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Bit depth 8, then colour type 6 for RGBA; the three bytes after them must be zero.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR"u8, header);
        WriteChunk(output, "IDAT"u8, Compress(width, height, rgba));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>
    /// Passing an earlier result as crc continues it, because the inversion on entry cancels the
    /// one on exit.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        crc ^= 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int stride = width * 4;
        var filtered = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            // Each row starts with its filter type, so a row 2 pixels wide takes 9 bytes.
            filtered[row] = 1;
            for (int x = 0; x < stride; x++)
            {
                byte left = x >= 4 ? rgba[y * stride + x - 4] : (byte)0;
                // Subtracts the same channel of the pixel to the left, wrapping modulo 256: 10
                // after 250 is stored as 16, and a decoder's 250 + 16 wraps back to 10.
                filtered[row + 1 + x] = (byte)(rgba[y * stride + x] - left);
            }
        }

        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its final block and checksum, so this must happen
        // before ToArray.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(filtered);
        }

        return compressed.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length, which counts the data alone.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(type)));
        output.Write(word);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One step per bit of the index, lowest bit first, matching the right shift in
                // Crc32.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
