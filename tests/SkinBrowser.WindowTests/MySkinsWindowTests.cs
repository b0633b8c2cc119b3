using SkiaSharp;

namespace SkinBrowser.WindowTests;

/// <summary>
/// The user's own skins and the picture of the figure in a real window: a skin file dropped on the app (by the
/// script's drop, which hands the engine the same input event as the window's file drop) is kept in the data
/// folder, a file that is no skin is refused with its reason, and SAVE PICTURE in the detail view writes the
/// figure alone, 1024 pixels square on a transparent background, into the Pictures album.
/// <para>
/// The drop through the X server itself, an XDND source's, is <see cref="XdndDropWindowTests"/>.
/// </para>
/// </summary>
public sealed class MySkinsWindowTests(MySkinsWindowTests.PictureRun run) : IClassFixture<MySkinsWindowTests.PictureRun>
{
    [WindowFact]
    public void A_dropped_skin_is_kept_and_a_dropped_photo_is_refused()
    {
        var result = run.Result;
        Assert.True(result.ExitCode == 0, result.Describe());
        var folder = Path.Combine(result.Folder, "data", "my-skins");
        var kept = Assert.Single(Directory.GetFiles(folder, "*.png"));
        Assert.Equal([Path.GetFileName(kept)], File.ReadAllLines(Path.Combine(folder, "order.txt")));
        using var given = SKBitmap.Decode(Path.Combine(result.Folder, "in", "skin.png"));
        using var stored = SKBitmap.Decode(kept);
        Assert.Equal(given.Pixels, stored.Pixels);
        Assert.Contains("photo.png was not imported: Not a skin: the image is 64x48", result.Output);
    }

    [WindowFact]
    public void Save_picture_writes_the_figure_alone_on_a_transparent_square()
    {
        var result = run.Result;
        Assert.True(result.ExitCode == 0, result.Describe());
        var path = Path.Combine(result.Folder, "pics", "Pellimar", "Figure.png");
        Assert.Contains("Picture saved to " + path, result.Output);
        using var picture = SKBitmap.Decode(path) ?? throw new InvalidDataException(path + " is not a PNG.");

        Assert.Equal((1024, 1024), (picture.Width, picture.Height));
        foreach (var (x, y) in new[] { (0, 0), (1023, 0), (0, 1023), (1023, 1023), (512, 2), (2, 512) })
        {
            Assert.Equal(0, picture.GetPixel(x, y).Alpha);
        }
        // The figure: a block of opaque pixels in the middle, taller than it is wide, as a standing figure is.
        int left = 1024, right = -1, top = 1024, bottom = -1, opaque = 0;
        for (var y = 0; y < 1024; y += 2)
        {
            for (var x = 0; x < 1024; x += 2)
            {
                if (picture.GetPixel(x, y).Alpha == 255)
                {
                    opaque++;
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                }
            }
        }
        Assert.True(opaque > 512 * 512 / 20, $"only {opaque} of the sampled pixels are the figure's");
        Assert.True(bottom - top > right - left, $"the figure spans ({left}, {top}) to ({right}, {bottom})");
        Assert.InRange((left + right) / 2, 300, 724);
    }

    /// <summary>A skin and a photo in the run's folder, dropped, then the first catalogue skin's picture saved.</summary>
    public sealed class PictureRun() : WindowRun(Script, Prepare,
        "--set", "Rotator.rotateSpeed=0",
        "--set", "SceneManager.picturesFolder={dir}/pics")
    {
        private const string Script = IntoTheGrid + """

            drop "{dir}/in/skin.png"
            until "Skin added to MY SKINS." 20
            drop "{dir}/in/photo.png"
            until "is 64x48" 20
            wait 2
            tap 98 196
            frames 10
            click SavePicture
            until "Picture saved to" 20
            quit
            """;

        private static void Prepare(string folder)
        {
            Directory.CreateDirectory(Path.Combine(folder, "in"));
            File.WriteAllBytes(Path.Combine(folder, "in", "skin.png"), Png(64, 64, new SKColor(220, 40, 40)));
            File.WriteAllBytes(Path.Combine(folder, "in", "photo.png"), Png(64, 48, new SKColor(40, 40, 220)));
        }

        private static byte[] Png(int width, int height, SKColor colour)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            bitmap.Erase(colour);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
    }
}
