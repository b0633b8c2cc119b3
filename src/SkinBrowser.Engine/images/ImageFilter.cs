/*
 * Sampling choice each PixelImage carries; a new image starts with Bilinear, though the enum's
 * zero value is Point.
 */
namespace SkinBrowser.Platform;

public enum ImageFilter
{
    Point,
    Bilinear,
}
