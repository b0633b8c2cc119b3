/*
 * Turns a grid of colours into a complete 8-bit RGBA PNG held in memory. Encode lays the pixels
 * out as scanlines, compresses them as one zlib stream, then writes the signature and the IHDR,
 * IDAT and IEND chunks in that order. WriteChunk frames each chunk and calls Crc, which reads a
 * table built once when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace SkinServer.Generation;

/// <summary>
/// RGBA PNG writing with no native library, so the bytes depend only on the pixels and the runtime's zlib.
/// </summary>
internal static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<Rgba> pixels)
    {
        // Each row takes one filter byte plus four bytes per pixel: a 64x32 skin needs 32 * 257 =
        // 8224 bytes.
        var raw = new byte[height * ((width * 4) + 1)];
        var offset = 0;
        for (var y = 0; y < height; y++)
        {
            // Filter type 0: the rows of a skin are too short for prediction to pay for itself.
            raw[offset++] = 0;
            foreach (var pixel in pixels.Slice(y * width, width))
            {
                raw[offset++] = pixel.R;
                raw[offset++] = pixel.G;
                raw[offset++] = pixel.B;
                raw[offset++] = pixel.A;
            }
        }

        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its final block and checksum, so this block must end
        // before compressed is read; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(raw);
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 with colour type 6, RGBA.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The length stays outside the checksum, which covers type and data. Passing the running
        // value on joins the two spans, and the last XOR finishes it.
        var crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
