/*
 * Edge rule each PixelImage carries; new images start with Clamp, and Clone copies the setting.
 */
namespace SkinBrowser.Platform;

public enum ImageWrap
{
    Clamp,
    Repeat,
}
