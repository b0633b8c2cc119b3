using System.Buffers.Binary;
using System.Text;
using SkinBrowser.Platform;
using SkinBrowser.Skin;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.MySkins;

/// <summary>Skin files made in code, each the smallest picture that shows one rule of the import check.</summary>
public static class SkinFiles
{
    public static readonly Rgba32 Skin = new(200, 150, 110, 255);

    /// <summary>A picture of <paramref name="width"/>x<paramref name="height"/> whose inner layer is opaque,
    /// with the arm's model pixel (50, 44), scaled, opaque for <paramref name="wideArms"/> and clear otherwise.</summary>
    public static PixelImage Picture(int width, int height, bool wideArms = true, byte innerAlpha = 255)
    {
        var image = new PixelImage(width, height);
        var legacy = width == 2 * height;
        var scale = Math.Max(1, width / SkinLayout.Width);
        var layoutHeight = legacy ? SkinLayout.LegacyHeight : SkinLayout.Height;
        if (width % SkinLayout.Width == 0 && (height == width || legacy))
        {
            foreach (var part in Enum.GetValues<SkinPart>())
            {
                var rect = SkinLayout.FaceRect(SkinLayout.Inner(part), BoxFace.Front, layoutHeight);
                if (rect.Y < 0)
                {
                    continue;
                }
                for (var y = rect.Y * scale; y < (rect.Y + rect.Height) * scale; y++)
                {
                    for (var x = rect.X * scale; x < (rect.X + rect.Width) * scale; x++)
                    {
                        image.SetPixel(x, y, Skin with { A = innerAlpha });
                    }
                }
            }
            if (!legacy)
            {
                image.SetPixel(50 * scale, 44 * scale, wideArms ? Skin : default);
            }
        }
        else
        {
            image.Fill(Skin);
        }
        return image;
    }

    public static byte[] Png(int width, int height, bool wideArms = true, byte innerAlpha = 255) =>
        ImageCodec.EncodePng(Picture(width, height, wideArms, innerAlpha));

    /// <summary>A skin told apart from every other <paramref name="number"/> by one pixel of its body's front.</summary>
    public static byte[] Numbered(int number, int width = 64)
    {
        var image = Picture(width, width);
        var body = SkinLayout.FaceRect(SkinLayout.Inner(SkinPart.Body), BoxFace.Front);
        image.SetPixel(body.X * (width / SkinLayout.Width), body.Y * (width / SkinLayout.Width), new Rgba32((byte)number, (byte)(number >> 8), 7, 255));
        return ImageCodec.EncodePng(image);
    }

    /// <summary>Only the outer layer painted: the hat's front opaque, every inner face clear.</summary>
    public static byte[] OuterLayerOnly()
    {
        var image = new PixelImage(64, 64);
        var hat = SkinLayout.FaceRect(SkinLayout.Outer(SkinPart.Head), BoxFace.Front);
        for (var y = hat.Y; y < hat.Y + hat.Height; y++)
        {
            for (var x = hat.X; x < hat.X + hat.Width; x++)
            {
                image.SetPixel(x, y, Skin);
            }
        }
        return ImageCodec.EncodePng(image);
    }

    /// <summary>The same picture with a text chunk after the header: other bytes, the same pixels.</summary>
    public static byte[] WithTextChunk(byte[] png)
    {
        var data = Encoding.ASCII.GetBytes("Comment\0made elsewhere");
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        "tEXt"u8.CopyTo(chunk.AsSpan(4));
        data.CopyTo(chunk.AsSpan(8));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), PngHeader.Crc32(chunk.AsSpan(4, 4 + data.Length)));
        // Signature (8) and the IHDR chunk (25) come first.
        return [.. png.AsSpan(0, 33), .. chunk, .. png.AsSpan(33)];
    }

    /// <summary>The picture's compressed data broken in the middle, its checksum made to match so only the data tells.</summary>
    public static byte[] Corrupt(byte[] png)
    {
        var copy = (byte[])png.Clone();
        var at = 33;
        while (at + 8 <= copy.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(copy.AsSpan(at));
            if (copy.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8))
            {
                for (var i = at + 8 + 2; i < at + 8 + length; i++)
                {
                    copy[i] = 0xFF;
                }
                BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at + 8 + length), PngHeader.Crc32(copy.AsSpan(at + 4, 4 + length)));
                return copy;
            }
            at += 12 + length;
        }
        throw new InvalidOperationException("No IDAT chunk.");
    }
}
