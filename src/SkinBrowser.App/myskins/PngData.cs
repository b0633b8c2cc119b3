using System.Buffers.Binary;
using System.IO.Compression;

namespace SkinBrowser.MySkins;

/// <summary>
/// How much picture a PNG file really holds, measured against what its header announces: the compressed data
/// of its IDAT chunks is inflated (never past the announced amount) and the bytes counted. The decoder alone
/// reports a short file and broken data alike; this tells "the header claims more than the file holds" apart
/// from damage.
/// </summary>
public static class PngData
{
    public enum Verdict
    {
        Whole,

        /// <summary>The data inflates cleanly but to fewer bytes than the header's size needs.</summary>
        Short,

        /// <summary>The chunks or the compressed data are broken.</summary>
        Damaged,
    }

    /// <param name="png">A PNG file whose signature and IHDR chunk were already found.</param>
    public static Verdict Measure(ReadOnlySpan<byte> png)
    {
        var width = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4));
        var height = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        if (png.Length < 33 || !TryRawSize(width, height, bitDepth: png[24], colourType: png[25], interlaced: png[28] == 1, out var needed))
        {
            return Verdict.Damaged;
        }
        var compressed = new MemoryStream();
        var at = 33;
        while (at + 8 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.Slice(at, 4));
            if (length < 0)
            {
                return Verdict.Damaged;
            }
            var type = png.Slice(at + 4, 4);
            // A chunk cut off by the file's end keeps what it has: the count below then says how short it is.
            var data = png.Slice(at + 8, Math.Min(length, png.Length - at - 8));
            if (type.SequenceEqual("IDAT"u8))
            {
                compressed.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + length;
        }
        compressed.Position = 0;
        long held = 0;
        try
        {
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            var buffer = new byte[81920];
            int read;
            while (held < needed && (read = inflate.Read(buffer, 0, (int)Math.Min(buffer.Length, needed - held))) > 0)
            {
                held += read;
            }
        }
        catch (InvalidDataException)
        {
            return Verdict.Damaged;
        }
        return held < needed ? Verdict.Short : Verdict.Whole;
    }

    /// <summary>The inflated size of a picture: each row (of each interlace pass) is a filter byte and its pixels.</summary>
    private static bool TryRawSize(uint width, uint height, int bitDepth, int colourType, bool interlaced, out long size)
    {
        size = 0;
        var samples = colourType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => 0,
        };
        if (samples == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16))
        {
            return false;
        }
        var bitsPerPixel = (long)samples * bitDepth;
        long Rows(long w, long h) => w == 0 || h == 0 ? 0 : h * (1 + ((w * bitsPerPixel) + 7) / 8);
        if (!interlaced)
        {
            size = Rows(width, height);
            return true;
        }
        // Adam7: each pass takes every n-th column and row from an offset.
        ReadOnlySpan<(int X, int Y, int Dx, int Dy)> passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        foreach (var (x, y, dx, dy) in passes)
        {
            size += Rows((width - x + dx - 1) / dx, (height - y + dy - 1) / dy);
        }
        return true;
    }
}
