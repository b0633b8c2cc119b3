using SkinBrowser.Skin;
using Face = SkinBrowser.Skin.BoxFace;
using Part = SkinBrowser.Skin.SkinPart;

namespace SkinBrowser.Tests.Skin;

/// <summary>The face cut from a skin: the head's front, upright and unmirrored, under the hat's front where the hat has pixels.</summary>
public sealed class SkinFaceTests
{
    [Theory]
    [InlineData(64, false)]
    [InlineData(64, true)]
    [InlineData(32, false)]
    [InlineData(32, true)]
    public void The_face_is_the_head_front_with_the_hat_front_over_it(int height, bool hat)
    {
        var face = SkinFace.Of(FaceColours.Paint(height, slim: false, withOuter: hat))!;

        Assert.Equal((8, 8), (face.Width, face.Height));
        // Rows count from the bottom: row 6 is in the upper half, row 1 in the lower.
        foreach (var (x, y, right, lower) in new[] { (1, 6, false, false), (6, 6, true, false), (1, 1, false, true), (6, 1, true, true) })
        {
            Assert.Equal(FaceColours.Colour(Part.Head, hat, Face.Front, right, lower), face.GetPixel(x, y));
        }
    }

    [Fact]
    public void A_picture_too_small_for_a_skin_has_no_face() =>
        Assert.Null(SkinFace.Of(new SkinBrowser.Platform.PixelImage(16, 16)));
}
