using System.Buffers.Binary;
using SkinBrowser.Platform;
using SkinBrowser.Skin;

namespace SkinBrowser.MySkins;

/// <summary>
/// Decides whether a file is a skin the figures can wear, before anything of it is kept. A skin is a PNG
/// (recognised by its content) of the 64x64 layout or the old 64x32 one, or a high-resolution form of either:
/// the same layout drawn at a whole multiple of 64 pixels wide, square from 128x128 to 1024x1024, or half as
/// tall for the old layout. The size is read from the PNG header first, so a picture of the wrong size costs
/// no decoding; a header that announces more than the file holds is told apart from other damage.
/// <para>
/// Alpha, as the game draws it: the inner layer is drawn opaque, so a transparent pixel there shows its colour
/// channels and is accepted as it is; the outer layer's transparent pixels are cut out, so they are what lets
/// the inner layer show. A file whose every inner-layer face is fully transparent has no figure in it and is
/// refused. The model: the old layout's proportion (2:1) takes the old model; a square skin takes the 4-pixel
/// arms when its pixel at (50, 44), scaled, is not fully transparent, else the slim arms.
/// </para>
/// </summary>
public static class SkinFileCheck
{
    /// <summary>Far above any PNG of 1024x1024 pixels, even one stored without compression (4 MiB of pixels).</summary>
    public const int MaxFileBytes = 6 * 1024 * 1024;

    public const int LargestSide = 1024;

    public const string SizesAllowed = "64x64, 64x32, or square from 128 to 1024 wide (or half as tall)";

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static SkinCheck Check(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes)
        {
            return TooLargeFile(bytes.Length);
        }
        if (!bytes.StartsWith(PngSignature))
        {
            return SkinCheck.Refused(SkinRefusal.NotPng, "Not a skin: the file is not a PNG image.");
        }
        if (!TryReadHeaderSize(bytes, out var width, out var height))
        {
            return Damaged("it has no image header");
        }
        if (width > LargestSide || height > LargestSide)
        {
            return SkinCheck.Refused(SkinRefusal.ImageTooLarge, $"Too large: the image is {width}x{height}; a skin is at most {LargestSide}x{LargestSide}.");
        }
        if (!IsSkinSize(width, height))
        {
            return SkinCheck.Refused(SkinRefusal.WrongSize, $"Not a skin: the image is {width}x{height}; a skin is {SizesAllowed}.");
        }
        switch (PngData.Measure(bytes))
        {
            case PngData.Verdict.Short:
                return SkinCheck.Refused(SkinRefusal.LyingHeader, $"Not a skin: the PNG's header claims {width}x{height} pixels, but the file holds less.");
            case PngData.Verdict.Damaged:
                return Damaged("its image data is broken");
            default:
                break;
        }
        if (!ImageCodec.TryDecode(bytes, out var image, out var error, LargestSide * LargestSide))
        {
            return Damaged(error);
        }
        var legacy = width == 2 * height;
        if (InnerLayerIsClear(image!, legacy))
        {
            return SkinCheck.Refused(SkinRefusal.Transparent, "Not a skin: its body is fully transparent.");
        }
        image!.Filter = ImageFilter.Point;
        return new SkinCheck(SkinRefusal.None, "", image, ModelFor(image));
    }

    private static SkinCheck Damaged(string why) => SkinCheck.Refused(SkinRefusal.Damaged, $"Not a skin: the PNG file is damaged ({why.TrimEnd('.')}).");

    public static SkinCheck TooLargeFile(long bytes) =>
        SkinCheck.Refused(SkinRefusal.FileTooLarge, $"Too large: the file holds {bytes} bytes; a skin file holds at most {MaxFileBytes / (1024 * 1024)} MiB.");

    /// <summary>The model a skin of an accepted size calls for (see the type's summary).</summary>
    public static PlayerModelKind ModelFor(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Width == 2 * image.Height)
        {
            return PlayerModelKind.Legacy64x32;
        }
        var scale = image.Width / SkinLayout.Width;
        return image.GetPixel(50 * scale, 44 * scale).A != 0 ? PlayerModelKind.Classic64x64 : PlayerModelKind.Slim;
    }

    public static bool IsSkinSize(int width, int height) =>
        width >= SkinLayout.Width && width <= LargestSide && width % SkinLayout.Width == 0
        && (height == width || height * 2 == width)
        && (width == SkinLayout.Width || width >= 2 * SkinLayout.Width);

    /// <summary>Width and height from the IHDR chunk, which a PNG must start with.</summary>
    private static bool TryReadHeaderSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.Length < 24 || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }
        var w = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
        {
            return false;
        }
        width = (int)w;
        height = (int)h;
        return true;
    }

    /// <summary>True when no pixel of any inner-layer face (the old layout has only its top half's parts) has any alpha.</summary>
    private static bool InnerLayerIsClear(PixelImage image, bool legacy)
    {
        var layoutHeight = legacy ? SkinLayout.LegacyHeight : SkinLayout.Height;
        var scale = image.Width / SkinLayout.Width;
        SkinPart[] parts = legacy
            ? [SkinPart.Head, SkinPart.Body, SkinPart.RightArm, SkinPart.RightLeg]
            : [.. Enum.GetValues<SkinPart>()];
        foreach (var part in parts)
        {
            foreach (var face in Enum.GetValues<BoxFace>())
            {
                var rect = SkinLayout.FaceRect(SkinLayout.Inner(part), face, layoutHeight);
                for (var y = rect.Y * scale; y < (rect.Y + rect.Height) * scale; y++)
                {
                    for (var x = rect.X * scale; x < (rect.X + rect.Width) * scale; x++)
                    {
                        if (image.GetPixel(x, y).A != 0)
                        {
                            return false;
                        }
                    }
                }
            }
        }
        return true;
    }
}
