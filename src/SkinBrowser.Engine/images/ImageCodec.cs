using System.Runtime.InteropServices;
using SkiaSharp;

namespace SkinBrowser.Platform;

/// <summary>
/// PNG and JPEG decoding (recognised by content, not by name) and encoding. Decoded images are unpremultiplied
/// RGBA in <see cref="PixelImage"/>'s bottom-row-first storage.
/// </summary>
public static class ImageCodec
{
    /// <summary>Largest picture accepted by default, in pixels (width times height).</summary>
    public const int DefaultMaxPixels = 4096 * 4096;

    /// <summary>
    /// Decodes a PNG or JPEG. The size in the header is checked against <paramref name="maxPixels"/> before any
    /// pixel memory is allocated, so a hostile header costs nothing. Never throws.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out PixelImage? image, out string error, int maxPixels = DefaultMaxPixels) =>
        TryDecode(bytes, out image, out error, out _, maxPixels);

    /// <summary>As the other overload, also saying which kind of failure it was, for callers that tell the user.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out PixelImage? image, out string error, out ImageDecodeFailure failure, int maxPixels = DefaultMaxPixels)
    {
        image = null;
        failure = ImageDecodeFailure.NotAnImage;
        if (bytes.IsEmpty)
        {
            error = "No image data.";
            return false;
        }
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec is null)
            {
                error = "The data is not a PNG or JPEG image.";
                return false;
            }
            if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
            {
                error = $"The data is a {codec.EncodedFormat} image, not a PNG or JPEG.";
                failure = ImageDecodeFailure.OtherFormat;
                return false;
            }
            var width = codec.Info.Width;
            var height = codec.Info.Height;
            if (width <= 0 || height <= 0)
            {
                error = $"The image has an invalid size {width}x{height}.";
                failure = ImageDecodeFailure.Damaged;
                return false;
            }
            if ((long)width * height > maxPixels)
            {
                error = $"The image is {width}x{height}, over the limit of {maxPixels} pixels.";
                failure = ImageDecodeFailure.TooLarge;
                return false;
            }

            var decoded = new PixelImage(width, height);
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var handle = GCHandle.Alloc(decoded.Pixels, GCHandleType.Pinned);
            SKCodecResult result;
            try
            {
                result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            }
            finally
            {
                handle.Free();
            }
            // A truncated file decodes partly (IncompleteInput); a half-grey skin is worse than a failed load.
            if (result != SKCodecResult.Success)
            {
                error = $"The image could not be decoded: {result}.";
                failure = result == SKCodecResult.IncompleteInput ? ImageDecodeFailure.Incomplete : ImageDecodeFailure.Damaged;
                return false;
            }
            FlipRows(decoded.Pixels, width * 4, height);
            image = decoded;
            error = "";
            failure = ImageDecodeFailure.None;
            return true;
        }
        catch (Exception e)
        {
            error = "The image could not be decoded: " + e.Message;
            failure = ImageDecodeFailure.Damaged;
            return false;
        }
    }

    public static byte[] EncodePng(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Encode(image, pixmap => pixmap.Encode(new SKPngEncoderOptions()));
    }

    /// <param name="quality">0 to 100; values outside are clamped. Alpha is dropped.</param>
    public static byte[] EncodeJpeg(PixelImage image, int quality)
    {
        ArgumentNullException.ThrowIfNull(image);
        var options = new SKJpegEncoderOptions(Math.Clamp(quality, 0, 100), SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore);
        return Encode(image, pixmap => pixmap.Encode(options));
    }

    private static byte[] Encode(PixelImage image, Func<SKPixmap, SKData?> encode)
    {
        var rowBytes = image.Width * 4;
        // Encoders write the top row first, so hand them a top-down copy.
        var topDown = (byte[])image.Pixels.Clone();
        FlipRows(topDown, rowBytes, image.Height);
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(topDown, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), rowBytes);
            using var data = encode(pixmap) ?? throw new InvalidOperationException($"Encoding a {image.Width}x{image.Height} image failed.");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    private static void FlipRows(byte[] pixels, int rowBytes, int height)
    {
        Span<byte> spare = rowBytes <= 4096 ? stackalloc byte[rowBytes] : new byte[rowBytes];
        var span = pixels.AsSpan();
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = span.Slice(top * rowBytes, rowBytes);
            var b = span.Slice(bottom * rowBytes, rowBytes);
            a.CopyTo(spare);
            b.CopyTo(a);
            spare.CopyTo(b);
        }
    }
}
