namespace SkinBrowser.Tests.Hostile;

/// <summary>The routes of the hostile server; one of them misbehaves, the others answer as the demo server does.</summary>
public enum HostileRoute
{
    Catalogue,
    SkinImage,
    PlayerSkin,

    /// <summary>The ad server's <c>POST /ads/config</c>.</summary>
    AdConfig,

    /// <summary>The pictures of the banner and interstitial ads.</summary>
    AdPicture,

    /// <summary>The rewarded ad's video.</summary>
    AdVideo,

    /// <summary>The push service's <c>POST push/register</c>.</summary>
    PushRegister,

    /// <summary>The push service's event stream, <c>GET push/stream</c>.</summary>
    PushStream,

    /// <summary>The promotion server's catalogue, <c>POST /promo/catalogue</c>.</summary>
    PromoCatalogue,

    /// <summary>The promoted apps' icons, banners and videos.</summary>
    PromoMedia,
}
