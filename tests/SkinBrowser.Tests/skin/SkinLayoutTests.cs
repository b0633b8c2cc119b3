/*
 * Checks the skin layout table by fixed numbers, then checks that a loaded skin reaches the body's
 * surfaces through it. The numeric tests turn a box and a face into a rectangle and compare it
 * with literals, which matters because the painter in FaceColours reads the same table and would
 * repeat its mistakes. The overlap test backs the painted one: if two rectangles shared pixels,
 * the later face would paint over the earlier. The last two tests build a body in a headless host
 * and load one skin that fits and one that is too narrow.
 */
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Skin;
using static SkinBrowser.Tests.Skin.FaceColours;
using Face = SkinBrowser.Skin.BoxFace;
using Part = SkinBrowser.Skin.SkinPart;

namespace SkinBrowser.Tests.Skin;

public sealed class SkinLayoutTests
{
    // The worked examples of the layout write-up, already converted to bottom-left addressing there.
    [Theory]
    [InlineData(SkinPart.Head, false, BoxFace.Front, 8, 48, 8, 8)]
    [InlineData(SkinPart.Head, true, BoxFace.Front, 40, 48, 8, 8)]
    [InlineData(SkinPart.Body, false, BoxFace.Front, 20, 32, 8, 12)]
    [InlineData(SkinPart.RightArm, false, BoxFace.Bottom, 48, 44, 4, 4)]
    [InlineData(SkinPart.LeftLeg, false, BoxFace.Front, 20, 0, 4, 12)]
    public void WorkedExamplesConvertToBottomLeftAddressing(SkinPart part, bool outer, BoxFace face, int x, int y, int w, int h)
    {
        var box = outer ? SkinLayout.Outer(part) : SkinLayout.Inner(part);
        // With no height given, rows count from the bottom of 64: the head's front starts 8 rows
        // from the top and is 8 high, so y = 64 - 8 - 8 = 48.
        Assert.Equal(new PixelRect(x, y, w, h), SkinLayout.FaceRect(box, face));
    }

    // The front of every box of the game's 64x64 layout, in bottom-left addressing: the figures paint from the
    // table these come from, so this is where its values are checked.
    [Theory]
    [InlineData(SkinPart.Head, false, 8, 48, 8, 8)]
    [InlineData(SkinPart.Body, false, 20, 32, 8, 12)]
    [InlineData(SkinPart.RightArm, false, 44, 32, 4, 12)]
    [InlineData(SkinPart.LeftArm, false, 36, 0, 4, 12)]
    [InlineData(SkinPart.RightLeg, false, 4, 32, 4, 12)]
    [InlineData(SkinPart.LeftLeg, false, 20, 0, 4, 12)]
    [InlineData(SkinPart.Head, true, 40, 48, 8, 8)]
    [InlineData(SkinPart.Body, true, 20, 16, 8, 12)]
    [InlineData(SkinPart.RightArm, true, 44, 16, 4, 12)]
    [InlineData(SkinPart.LeftArm, true, 52, 0, 4, 12)]
    [InlineData(SkinPart.RightLeg, true, 4, 16, 4, 12)]
    [InlineData(SkinPart.LeftLeg, true, 4, 0, 4, 12)]
    public void EveryBoxFrontSitsWhereTheGameLayoutHasIt(SkinPart part, bool outer, int x, int y, int w, int h)
    {
        var box = outer ? SkinLayout.Outer(part) : SkinLayout.Inner(part);
        Assert.Equal(new PixelRect(x, y, w, h), SkinLayout.FaceRect(box, BoxFace.Front));
    }

    /// <summary>
    /// A slim arm's front is 3 wide instead of 4, so everything to the right of it moves one column
    /// left: the left face starts at 47, not 48. The side faces keep their depth of 4.
    /// </summary>
    [Theory]
    [InlineData(BoxFace.Top, 44, 16, 3, 4)]
    [InlineData(BoxFace.Bottom, 47, 16, 3, 4)]
    [InlineData(BoxFace.Right, 40, 20, 4, 12)]
    [InlineData(BoxFace.Front, 44, 20, 3, 12)]
    [InlineData(BoxFace.Left, 47, 20, 4, 12)]
    [InlineData(BoxFace.Back, 51, 20, 3, 12)]
    public void SlimRightArmFacesMatchTheWriteUp(BoxFace face, int x, int topY, int w, int h)
    {
        var rect = SkinLayout.FaceRect(SkinLayout.Inner(SkinPart.RightArm, slimArms: true), face);
        // The write-up counts from the top, so the row is turned round here: the front, from row
        // 20 and 12 high, gives 64 - 20 - 12 = 32.
        Assert.Equal(new PixelRect(x, 64 - topY - h, w, h), rect);
    }

    /// <summary>
    /// Boxes keep their distance from the top in the old layout, so only the height subtracted from
    /// changes: the right leg's front is at 32 - 20 - 12 = 0, against 32 in a 64-row image.
    /// </summary>
    [Fact]
    public void OldLayoutRectanglesCountFromTheBottomOfA32RowImage()
    {
        Assert.Equal(new PixelRect(8, 16, 8, 8), SkinLayout.FaceRect(SkinLayout.Inner(SkinPart.Head), BoxFace.Front, 32));
        Assert.Equal(new PixelRect(4, 0, 4, 12), SkinLayout.FaceRect(SkinLayout.Inner(SkinPart.RightLeg), BoxFace.Front, 32));
    }

    [Fact]
    public void TheFaceRectanglesOfTheSkinNeverOverlap()
    {
        // Holds the face number plus one for each pixel, because 0 has to mean unclaimed; face 0
        // would otherwise look like free space. A rectangle reaching outside the skin fails too,
        // by running off the array.
        var owner = new int[64, 64];
        var rects = SkinLayout.BodyFaceRects;
        // Six parts, each with an inner and an outer box of six faces, make 72.
        Assert.Equal(72, rects.Count);
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            for (var y = r.Y; y < r.Y + r.Height; y++)
            {
                for (var x = r.X; x < r.X + r.Width; x++)
                {
                    Assert.True(owner[x, y] == 0, $"pixel ({x}, {y}) belongs to faces {owner[x, y] - 1} and {i}");
                    owner[x, y] = i + 1;
                }
            }
        }
    }

    [Fact]
    public void EachOfThe72SurfacesShowsItsOwnFace()
    {
        var skin = Paint(64, slim: false, withOuter: true);
        Body body = null!;
        using var host = DesktopHost.New(scene => body = BodyBuilder.Build(scene, null, "body", null));
        Assert.True(body.LoadSkin(skin));
        // A skin 64 rows high is used as it is, so the very same image must come back, not a copy.
        Assert.Same(skin, body.skin);

        // The order in which the body keeps its parts and surfaces, left limbs before right ones.
        // Inner boxes fill indices 0 to 5 and outer ones 6 to 11, so index 8 is the left arm's
        // outer box.
        Part[] order = [Part.Head, Part.Body, Part.LeftArm, Part.RightArm, Part.LeftLeg, Part.RightLeg];
        Face[] faces = [Face.Front, Face.Back, Face.Left, Face.Right, Face.Top, Face.Bottom];
        Assert.Equal(12, body.bodyParts.Length);
        for (var p = 0; p < 12; p++)
        {
            var surfaces = body.bodyParts[p]!.surfaces;
            Assert.Equal(6, surfaces.Length);
            for (var f = 0; f < 6; f++)
            {
                var (part, outer, face) = (order[p % 6], p >= 6, faces[f]);
                var (_, _, w, h) = TopLeftRect(part, outer, face);
                var dest = surfaces[f]!.dest!;
                Assert.Equal((w, h), (dest.Width, dest.Height));
                // Correct pixels are not enough: the material must show this very image, or the
                // surface would draw something else.
                Assert.Same(dest, surfaces[f]!.mr!.Material.MainImage);
                // On a face 4 wide and 12 high, rows 0 to 5 must have the lower colours and
                // columns 2 and 3 the right ones, so a flip either way fails.
                for (var y = 0; y < h; y++)
                {
                    for (var x = 0; x < w; x++)
                    {
                        // dest counts rows from the bottom; the painter's "lower" half is the bottom rows.
                        var expected = Colour(part, outer, face, right: x >= w / 2.0, lower: h - 1 - y >= h / 2.0);
                        Assert.True(expected == dest.GetPixel(x, y), $"{part}{(outer ? " outer" : "")} {face} at ({x}, {y}): {dest.GetPixel(x, y)}, expected {expected}");
                    }
                }
            }
        }
    }

    [Fact]
    public void AnImageTooNarrowForTheFacesChangesNoFace()
    {
        Body body = null!;
        using var host = DesktopHost.New(scene => body = BodyBuilder.Build(scene, null, "body", null));
        var skin = Paint(64, slim: false, withOuter: true);
        body.LoadSkin(skin);
        // The bytes are cloned because a load may write into the same arrays, and the comparison
        // below would then hold whatever happened.
        var before = body.bodyParts.SelectMany(p => p!.surfaces).Select(s => (byte[])s!.dest!.Pixels.Clone()).ToList();

        // At 64 rows it is not converted as an old skin. The head's front, columns 8 to 15, still
        // fits in 32 columns while the hat's front, from column 40, does not, so a load that
        // changed some faces before failing would be caught.
        var narrow = new PixelImage(32, 64);
        narrow.Fill(new Rgba32(9, 9, 9));
        Assert.False(body.LoadSkin(narrow));

        Assert.Same(skin, body.skin);
        var after = body.bodyParts.SelectMany(p => p!.surfaces).Select(s => s!.dest!.Pixels).ToList();
        Assert.All(before.Zip(after), pair => Assert.Equal(pair.First, pair.Second));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
