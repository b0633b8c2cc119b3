/*
 * Picks a loaded banner's anchor and pivot: Top gives (0.5, 0), Bottom (0.5, 1).
 */
namespace SkinBrowser.Platform.Ads;

public enum AdBannerPosition
{
    Top,
    Bottom,
}
