using System.Buffers.Binary;

namespace SkinBrowser.Tests.Platform;

/// <summary>Rewrites a real PNG's header to claim another size, with a valid checksum, so that only the header tells.</summary>
public static class PngHeader
{
    public static byte[] WithSize(byte[] png, int width, int height)
    {
        var copy = (byte[])png.Clone();
        // Signature (8), IHDR length (4), "IHDR" (4), then width and height; the checksum covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Crc32(copy.AsSpan(12, 17)));
        return copy;
    }

    /// <summary>The PNG chunk checksum (CRC-32 over the chunk's type and data).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
