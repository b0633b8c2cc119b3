/*
 * Checks ImageCodec by encoding small pictures built in memory and decoding them again, with
 * SkiaSharp as an independent reader for the PNG. PixelImage counts rows from the bottom while
 * image files store the top row first, so several tests use pictures whose rows differ. The
 * remaining tests cover refusal: pictures over the pixel limit, and bytes that are damaged, cut
 * short or no image at all. A refusal must give a null image and an error text.
 */
using SkiaSharp;
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

public class ImageCodecTests
{
    private static readonly Rgba32 Red = new(255, 0, 0);
    private static readonly Rgba32 Blue = new(0, 0, 255);

    [Fact]
    public void Png_round_trip_keeps_bottom_left_addressing_and_straight_alpha()
    {
        var image = new PixelImage(3, 2);
        image.Fill(new Rgba32(0, 0, 0, 0));
        image.SetPixel(1, 0, Red);
        image.SetPixel(2, 1, new Rgba32(10, 200, 30, 128));
        // A transparent pixel with colour: straight alpha must keep the colour, premultiplied would zero it.
        image.SetPixel(0, 1, new Rgba32(40, 50, 60, 0));

        var png = ImageCodec.EncodePng(image);

        // Read independently: the bottom row of the picture is the last row of the file.
        using (var bitmap = SKBitmap.Decode(png))
        {
            Assert.Equal(3, bitmap.Width);
            Assert.Equal(2, bitmap.Height);
            // Row 0 from the bottom is file row 2 - 1 - 0 = 1, so the red pixel set at (1, 0) is
            // read at (1, 1). The check after it reads the pixel above, which kept the transparent
            // fill.
            Assert.Equal(new SKColor(255, 0, 0, 255), bitmap.GetPixel(1, 1));
            Assert.Equal(0, bitmap.GetPixel(1, 0).Alpha);
        }

        Assert.True(ImageCodec.TryDecode(png, out var decoded, out var error), error);
        Assert.Equal("", error);
        Assert.Equal(3, decoded!.Width);
        Assert.Equal(2, decoded.Height);
        // Compares every byte, including the colour under the fully transparent pixel.
        Assert.Equal(image.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Jpeg_decodes_with_bottom_row_first()
    {
        var image = new PixelImage(16, 16);
        image.Fill(Blue);
        // Rows 0 to 7 are the lower half of the picture, so red lies at the bottom and blue at the
        // top.
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                image.SetPixel(x, y, Red);
            }
        }

        var jpeg = ImageCodec.EncodeJpeg(image, 95);

        // FF D8 is the marker that opens every JPEG file.
        Assert.Equal(0xFF, jpeg[0]);
        Assert.Equal(0xD8, jpeg[1]);
        Assert.True(ImageCodec.TryDecode(jpeg, out var decoded, out var error), error);
        // Rows 2 and 13 lie well away from the colour border between rows 7 and 8, where lossy
        // compression blends the two. A flipped picture would swap the colours.
        AssertNear(Red, decoded!.GetPixel(8, 2));
        AssertNear(Blue, decoded.GetPixel(8, 13));
    }

    [Fact]
    public void Header_over_the_limit_is_refused_before_pixels_are_allocated()
    {
        // The claimed size is 10,000,000,000 pixels, about 40 GB at four bytes each, while the
        // real data is only 8 by 8.
        var png = PngWithHeaderSize(100_000, 100_000);

        // This counter covers managed memory allocated on the current thread, so the decode has to
        // run on this thread between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ok = ImageCodec.TryDecode(png, out var image, out var error);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(ok);
        Assert.Null(image);
        Assert.Contains("100000x100000", error);
        Assert.True(allocated < 1_000_000, $"{allocated} bytes allocated");
    }

    /// <summary>
    /// The limit is inclusive: 64 x 64 is 4096 pixels, which passes a limit of 4096 and fails one
    /// of 4095.
    /// </summary>
    [Theory]
    [InlineData(64 * 64, true)]
    [InlineData(64 * 64 - 1, false)]
    public void The_limit_counts_width_times_height(int maxPixels, bool accepted)
    {
        var png = ImageCodec.EncodePng(new PixelImage(64, 64));

        Assert.Equal(accepted, ImageCodec.TryDecode(png, out var image, out _, maxPixels));
        Assert.Equal(accepted, image is not null);
    }

    public static TheoryData<string, byte[]> NotImages()
    {
        // Noise hardly compresses, so the pixel data makes up nearly the whole file and a cut at
        // six tenths falls inside it.
        var noisy = NoisyImage(64, 64);
        var png = ImageCodec.EncodePng(noisy);
        var jpeg = ImageCodec.EncodeJpeg(noisy, 90);
        var random = new byte[500];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        // The first 8 bytes of a PNG are its signature. The 33 kept in the last case are that
        // signature plus the 25-byte header chunk: length 4, type 4, data 13 and checksum 4.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "random bytes", random },
            { "html page", "<html><body>Not Found</body></html>"u8.ToArray() },
            { "png signature only", png[..8] },
            { "png cut in the pixel data", png[..(png.Length * 6 / 10)] },
            { "jpeg cut in the pixel data", jpeg[..(jpeg.Length * 6 / 10)] },
            { "oversized header without pixel data", PngWithHeaderSize(100_000, 100_000)[..33] },
        };
    }

    [Theory]
    [MemberData(nameof(NotImages))]
    public void Bytes_that_are_not_a_whole_image_are_refused(string what, byte[] bytes)
    {
        Assert.False(ImageCodec.TryDecode(bytes, out var image, out var error), what);
        Assert.Null(image);
        Assert.NotEqual("", error);
    }

    /// <summary>
    /// JPEG is lossy, so each colour channel may differ by up to 12. Alpha is not compared.
    /// </summary>
    private static void AssertNear(Rgba32 expected, Rgba32 actual)
    {
        const int Tolerance = 12;
        Assert.True(
            Math.Abs(expected.R - actual.R) <= Tolerance && Math.Abs(expected.G - actual.G) <= Tolerance && Math.Abs(expected.B - actual.B) <= Tolerance,
            $"expected about {expected}, got {actual}");
    }

    private static PixelImage NoisyImage(int width, int height)
    {
        var image = new PixelImage(width, height);
        new Random(3).NextBytes(image.Pixels);
        // Every fourth byte is the alpha, set to full so that the noise is opaque.
        for (var i = 3; i < image.Pixels.Length; i += 4)
        {
            image.Pixels[i] = 255;
        }
        return image;
    }

    /// <summary>A real small PNG whose header is rewritten to claim another size (with a valid checksum).</summary>
    private static byte[] PngWithHeaderSize(int width, int height) => PngHeader.WithSize(ImageCodec.EncodePng(NoisyImage(8, 8)), width, height);
}
