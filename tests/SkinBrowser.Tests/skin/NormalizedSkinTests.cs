using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Skin;

namespace SkinBrowser.Tests.Skin;

public sealed class NormalizedSkinTests
{
    private static readonly Rgba32 TemplateColour = new(10, 200, 30, 77);

    /// <summary>A colour that tells every pixel of a 64x64 area apart, so any flip or shift shows.</summary>
    private static Rgba32 Marked(byte tint, int x, int y) => new(tint, (byte)(x * 4), (byte)(y * 4));

    [Fact]
    public void OldSkinGetsItsLegAndArmBlocksCopiedUnmirroredAndTheTemplateElsewhere()
    {
        var template = new PixelImage(64, 64);
        template.Fill(TemplateColour);
        Body body = null!;
        using var host = DesktopHost.New(scene => body = BodyBuilder.Build(scene, null, "body", template));

        // Leg block: columns 0-15, rows 16-31 from the top; arm block: columns 40-55 of the same rows.
        var old = new PixelImage(64, 32);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                byte tint = y < 16 && x < 16 ? (byte)255 : y < 16 && x is >= 40 and < 56 ? (byte)128 : (byte)60;
                old.SetPixel(x, y, Marked(tint, x, y));
            }
        }
        var result = body.NormalizedSkin(old);

        Assert.Equal((64, 64), (result.Width, result.Height));
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                Rgba32 expected;
                if (y >= 32)
                {
                    expected = old.GetPixel(x, y - 32);
                }
                else if (y < 16 && x is >= 16 and < 32)
                {
                    expected = old.GetPixel(x - 16, y);
                }
                else if (y < 16 && x is >= 32 and < 48)
                {
                    expected = old.GetPixel(x + 8, y);
                }
                else
                {
                    expected = TemplateColour;
                }
                Assert.True(expected == result.GetPixel(x, y), $"({x}, {y}) is {result.GetPixel(x, y)}, expected {expected}");
            }
        }
        Assert.Equal(ImageFilter.Point, result.Filter);
    }

    [Fact]
    public void OnlyTheHeightDecidesWhetherASkinIsNormalised()
    {
        Body body = null!;
        using var host = DesktopHost.New(scene => body = BodyBuilder.Build(scene, null, "body", null));

        var modern = FaceColours.Paint(64, slim: false, withOuter: false);
        body.LoadSkin(modern);
        Assert.Same(modern, body.skin);

        // A 128x128 skin is treated as the old layout: its bottom-left 64x32 block becomes the top half.
        var large = new PixelImage(128, 128);
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                large.SetPixel(x, y, Marked(200, x % 64, y % 64));
            }
        }
        body.LoadSkin(large);
        Assert.NotSame(large, body.skin);
        Assert.Equal((64, 64), (body.skin!.Width, body.skin.Height));
        Assert.Equal(large.GetPixels(0, 0, 64, 32), body.skin.GetPixels(0, 32, 64, 32));

        // Two loads of an old skin make two images; the faces show the second.
        var first = new PixelImage(64, 32);
        first.Fill(new Rgba32(1, 2, 3));
        var second = new PixelImage(64, 32);
        second.Fill(new Rgba32(200, 100, 50));
        body.LoadSkin(first);
        var firstNormalised = body.skin;
        body.LoadSkin(second);
        Assert.NotSame(firstNormalised, body.skin);
        Assert.Equal(new Rgba32(200, 100, 50), body.head!.front!.dest!.GetPixel(0, 0));
    }
    [Fact]
    public void ATemplateTooSmallLeavesTheMissingPixelsTransparentAndAFacelessRectangleRefusesTheLoad()
    {
        var small = new PixelImage(32, 32);
        small.Fill(TemplateColour);
        Body body = null!;
        using var host = DesktopHost.New(scene => body = BodyBuilder.Build(scene, null, "body", small));
        var old = new PixelImage(64, 32);
        old.Fill(new Rgba32(200, 100, 50));

        Assert.True(body.LoadSkin(old));
        Assert.Equal(new Rgba32(200, 100, 50), body.head!.front!.dest!.GetPixel(0, 0));
        // Columns 0-15 of the bottom rows hold the left leg's trousers, which only the template supplies.
        Assert.Equal(Rgba32.Transparent, body.skin!.GetPixel(0, 0));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("template", StringComparison.Ordinal));

        // A face whose rectangle has no pixels cannot be cut out: the load is refused and no face changes.
        body.head.top!.rect = new RectF(8, 56, 0, 8);
        var other = new PixelImage(64, 64);
        other.Fill(new Rgba32(1, 2, 3));
        Assert.False(body.LoadSkin(other));
        Assert.Equal(new Rgba32(200, 100, 50), body.head.front.dest.GetPixel(0, 0));
    }
}
