using SkinBrowser.Platform;

namespace SkinBrowser.Skin;

/// <summary>
/// The figure's look while it has no skin to show: plain grey parts, a shade per part so that the shape
/// reads, and no outer layer. One shared image; nobody writes to it after it is made.
/// </summary>
public static class BlankSkin
{
    private static readonly Lazy<PixelImage> Shared = new(Make);

    public static PixelImage Image => Shared.Value;

    private static PixelImage Make()
    {
        var image = new PixelImage(SkinLayout.Width, SkinLayout.Height) { Filter = ImageFilter.Point };
        foreach (var part in Enum.GetValues<SkinPart>())
        {
            byte grey = part switch
            {
                SkinPart.Head => 176,
                SkinPart.Body => 150,
                SkinPart.RightArm or SkinPart.LeftArm => 132,
                _ => 116,
            };
            var colour = new Rgba32(grey, grey, (byte)(grey + 8));
            foreach (var face in Enum.GetValues<BoxFace>())
            {
                var r = SkinLayout.FaceRect(SkinLayout.Inner(part), face);
                for (var y = r.Y; y < r.Y + r.Height; y++)
                {
                    for (var x = r.X; x < r.X + r.Width; x++)
                    {
                        image.SetPixel(x, y, colour);
                    }
                }
            }
        }
        image.Apply();
        return image;
    }
}
