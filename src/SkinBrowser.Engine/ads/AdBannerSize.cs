namespace SkinBrowser.Platform.Ads;

public enum AdBannerSize
{
    /// <summary>The standard banner, 320x50.</summary>
    Standard,
}
