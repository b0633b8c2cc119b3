using SkinBrowser.Platform;

namespace SkinBrowser.Skin;

/// <summary>The front of a skin's head, with its hat over it, as a small picture of its own.</summary>
public static class SkinFace
{
    /// <summary>The face of <paramref name="skin"/> (any multiple of 64 wide), point filtered; none for a picture too small to hold one.</summary>
    public static PixelImage? Of(PixelImage? skin)
    {
        if (skin is null || skin.Width < 64 || skin.Height < skin.Width / 2)
        {
            return null;
        }
        var unit = skin.Width / 64;
        var size = 8 * unit;
        // The head's front lies 8 units in and 8 down from the top-left, the hat's front 32 units to its right;
        // the picture's rows run from the bottom.
        var bottom = skin.Height - 16 * unit;
        var face = new PixelImage(size, size) { Filter = ImageFilter.Point };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var hat = skin.GetPixel(40 * unit + x, bottom + y);
                face.SetPixel(x, y, hat.A >= 128 ? hat : skin.GetPixel(8 * unit + x, bottom + y));
            }
        }
        face.Apply();
        return face;
    }
}
