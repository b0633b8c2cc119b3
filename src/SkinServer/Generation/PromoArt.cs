/*
 * Draws promotional art in code: still banners and icons encoded through SkiaSharp, and a short
 * looping video encoded by an external ffmpeg process. Banner and Video share Scene, which paints
 * one moment of a landscape from a random stream and a phase, while AdBanner and Icon lay out
 * their shapes directly from the app's colours. The two private Encode overloads do different
 * jobs: one turns a single picture into JPEG or PNG bytes, the other pipes raw frames to ffmpeg
 * and judges success by its exit code.
 */
using System.Diagnostics;
using SkiaSharp;

namespace SkinServer.Generation;

/// <summary>One promoted app of the demo content and the colours its art is drawn in.</summary>
internal sealed record PromotedApp(string Name, string Slug, string Tagline, string Description, string Downloads, string VideoType, Rgba Sky, Rgba Ground, Rgba Accent);

/// <summary>Banners, icons and looping videos for the promoted apps.</summary>
internal static class PromoArt
{
    public const int VideoWidth = 320;
    public const int VideoHeight = 180;
    public const int VideoFrames = 48;
    public const int VideoFramesPerSecond = 24;

    private static readonly Rgba White = Rgba.Of(250, 250, 246);
    private static readonly Rgba Shadow = Rgba.Of(20, 20, 30);

    public static byte[] Banner(PromotedApp app, Rng rng)
    {
        var picture = Scene(app, rng, 640, 320, phase: 0);
        // Integer division finds the whole scale that fits 560 pixels, and the clamp holds it to 3
        // to 7: a name measuring 100 at scale 1 gets 5, while one measuring 200 gives 2 and is
        // raised to 3.
        var titleScale = Math.Clamp(560 / Math.Max(1, PixelFont.Measure(app.Name, 1)), 3, 7);
        picture.Text(40, 48, titleScale, app.Name, White, Shadow);
        picture.Text(42, 60 + (PixelFont.GlyphHeight * titleScale), 3, app.Tagline, White.Mix(app.Accent, 0.3), Shadow);
        picture.RoundedRect(40, 236, 176, 52, 14, Shadow);
        picture.RoundedRect(36, 232, 176, 52, 14, app.Accent);
        picture.Text(36 + ((176 - PixelFont.Measure("PLAY NOW", 3)) / 2), 248, 3, "PLAY NOW", White);
        return Encode(picture, SKEncodedImageFormat.Jpeg);
    }

    /// <summary>
    /// A house-ad banner at the standard 320x50: an icon tile, the name, the tagline and a play button. Drawn
    /// from the app alone, with no seed, so content of any seed gets the same banners.
    /// </summary>
    public static byte[] AdBanner(PromotedApp app)
    {
        const int width = 320;
        const int height = 50;
        var picture = new Picture(width, height);
        picture.VerticalGradient(app.Sky.Shade(1.1), app.Sky.Shade(0.8));
        picture.Fill(0, height - 6, width, 6, app.Ground);
        picture.RoundedRect(5, 5, 40, 40, 8, app.Sky.Shade(0.65));
        picture.Block(12, 11, 20, app.Accent);

        const int textLeft = 52;
        const int buttonLeft = 260;
        // The name may use 260 - 52 - 6 = 202 pixels before it nears the button; a wider one drops
        // to scale 1.
        var nameScale = PixelFont.Measure(app.Name, 2) <= buttonLeft - textLeft - 6 ? 2 : 1;
        picture.Text(textLeft, 8, nameScale, app.Name, White, Shadow);
        picture.Text(textLeft, 31, 1, app.Tagline, White, Shadow);
        picture.RoundedRect(buttonLeft + 2, 14, 54, 26, 6, Shadow);
        picture.RoundedRect(buttonLeft, 12, 54, 26, 6, app.Accent);
        picture.Text(buttonLeft + ((54 - PixelFont.Measure("PLAY", 2)) / 2), 18, 2, "PLAY", White, Shadow);
        return Encode(picture, SKEncodedImageFormat.Png);
    }

    public static byte[] Icon(PromotedApp app, bool asPng)
    {
        var picture = new Picture(192, 192);
        picture.RoundedRect(0, 0, 192, 192, 36, app.Sky.Shade(0.8));
        picture.RoundedRect(8, 8, 176, 176, 30, app.Sky);
        picture.Fill(8, 132, 176, 44, app.Ground);
        picture.RoundedRect(8, 150, 176, 34, 30, app.Ground);
        picture.Block(118, 92, 40, app.Accent);
        // Name must hold at least one character, since the range throws on an empty string.
        var letter = app.Name[..1];
        picture.Text(34, 34, 14, letter, White, Shadow);
        return Encode(picture, asPng ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg);
    }

    /// <summary>
    /// Writes a short MP4 whose last frame leads straight back into the first, so a player that loops it shows no
    /// jump. Returns false when the encoder fails.
    /// </summary>
    public static bool Video(PromotedApp app, Rng rng, string ffmpeg, string path, Action<string> log)
    {
        var frames = new List<byte[]>(VideoFrames);
        // A single draw seeds a new Rng for each frame, so clouds and hills keep their shapes and
        // phase alone moves them; passing rng itself would reshuffle the scene on each frame.
        var sceneSeed = rng.NextUInt64();
        for (var frame = 0; frame < VideoFrames; frame++)
        {
            // Phase runs from 0 to 47/48 and stops short of 1, because phase 1 would repeat frame
            // 0 and stall the loop for a frame.
            var picture = Scene(app, new Rng(sceneSeed), VideoWidth, VideoHeight, phase: frame / (double)VideoFrames);
            picture.Text(12, 12, 3, app.Name, White, Shadow);
            frames.Add(picture.ToRgbaBytes());
        }

        // The codecs are tried in order with the same frames, and -y lets the second attempt
        // overwrite what the first left behind.
        foreach (var codec in new[] { "libx264", "mpeg4" })
        {
            if (Encode(ffmpeg, codec, frames, path, log))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Encode(string ffmpeg, string codec, List<byte[]> frames, string path, Action<string> log)
    {
        var start = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{VideoWidth}x{VideoHeight}", "-r", $"{VideoFramesPerSecond}", "-i", "-",
            "-c:v", codec, "-pix_fmt", "yuv420p", "-threads", "1",
            // Bit-exact output and no metadata keep the same frames giving the same file.
            "-fflags", "+bitexact", "-flags:v", "+bitexact", "-map_metadata", "-1", "-movflags", "+faststart",
            "-f", "mp4", path,
        })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Both pipes are drained while frames go in; otherwise ffmpeg could block on a full pipe
        // and stop reading its input.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        try
        {
            // Leaving the try closes standard input, which tells ffmpeg that no more frames
            // follow; without that it would keep waiting and so would WaitForExit.
            using var input = process.StandardInput.BaseStream;
            foreach (var frame in frames)
            {
                input.Write(frame);
            }
        }
        catch (IOException)
        {
            // The encoder quit early; its own message says why.
        }

        process.WaitForExit();
        output.Wait();
        if (process.ExitCode == 0)
        {
            return true;
        }

        log($"ffmpeg ({codec}) failed: {errors.Result.Trim()}");
        return false;
    }

    /// <summary>A blocky landscape: sky, hills of blocks, a bouncing block. <paramref name="phase"/> runs 0 to 1 over one loop.</summary>
    private static Picture Scene(PromotedApp app, Rng rng, int width, int height, double phase)
    {
        var picture = new Picture(width, height);
        picture.VerticalGradient(app.Sky.Shade(1.15), app.Sky.Shade(0.85));
        // Clouds and terrain each get a generator of their own, so a change in how many numbers
        // one takes leaves the other as it was.
        var cloudRng = new Rng(rng.NextUInt64());
        for (var i = 0; i < 5; i++)
        {
            var cx = (int)((cloudRng.Next(width) + (phase * width)) % width);
            var cy = cloudRng.Between(height / 12, height / 3);
            var size = height / 14;
            picture.Fill(cx, cy, size * 4, size, White.Mix(app.Sky, 0.2));
            picture.Fill(cx + size, cy - size, size * 2, size, White.Mix(app.Sky, 0.2));
        }

        var block = Math.Max(8, height / 9);
        // Two columns beyond the width cover the partly scrolled blocks at the edges: 320 by 180
        // gives 20-pixel blocks and 16 + 2 = 18 columns.
        var columns = (width / block) + 2;
        var heights = new int[columns];
        var terrain = new Rng(rng.NextUInt64());
        for (var i = 0; i < columns; i++)
        {
            heights[i] = terrain.Between(2, 4);
        }

        // The ground scrolls by exactly its own width over one loop, so the last frame meets the first.
        var scroll = (int)Math.Round(phase * columns * block);
        for (var i = 0; i < columns; i++)
        {
            // The second remainder keeps the position from going negative, as C# remainders take
            // the sign of the dividend. With 18 columns of 20 pixels, x runs from -20 to 339;
            // column 0 at scroll 5 becomes 355 - 20 = 335 and re-enters from the right.
            var x = (((i * block) - scroll) % (columns * block) + (columns * block)) % (columns * block) - block;
            for (var level = 0; level < heights[i]; level++)
            {
                var colour = level == heights[i] - 1 ? app.Ground : app.Ground.Mix(Rgba.Of(120, 84, 56), 0.7);
                picture.Fill(x, height - ((level + 1) * block), block, block, colour.Shade(((i + level) % 2 == 0) ? 1.0 : 0.92));
                picture.Fill(x, height - ((level + 1) * block), block, 1, colour.Shade(1.2));
            }
        }

        // The absolute sine gives two bounces per loop and is back at its starting height when
        // phase reaches 1.
        var bounce = Math.Abs(Math.Sin(phase * Math.PI * 2));
        var hero = block * 2;
        picture.Block(width - (2 * hero) - (width / 12), height - (5 * block) - hero - (int)(bounce * block * 2), hero, app.Accent);
        return picture;
    }

    private static byte[] Encode(Picture picture, SKEncodedImageFormat format)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bytes = picture.ToRgbaBytes();
        // The pixmap holds only a raw address, so the array must stay pinned until the image is
        // encoded; the finally block frees the handle even when encoding throws.
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(bytes, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var image = SKImage.FromPixels(new SKPixmap(info, handle.AddrOfPinnedObject()));
            using var data = image.Encode(format, 88);
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }
}
