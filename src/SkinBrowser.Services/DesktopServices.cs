using SkinBrowser.Platform.Ads;
using SkinBrowser.Platform.Notifications;
using SkinBrowser.Platform.Push;
using SkinBrowser.Platform.Sharing;
using SkinBrowser.Platform.Video;

namespace SkinBrowser.Platform;

/// <summary>The desktop's answers to the phone services that the engine has no stand-in for.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Gives <paramref name="services"/> the house-ad network, the in-window share sheet, the ffmpeg video decoder
    /// and a push SDK: <paramref name="push"/>, or one with no service and no desktop notifications, which says so
    /// once when it is set up. Call it once the data folder is set: the push SDK keeps its ids there.
    /// </summary>
    public static void Install(EngineServices services, IPushSdk? push = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.Ads = new HouseAdNetwork(services);
        services.ShareSheet = new InWindowShareSheet(services);
        services.Video = new FfmpegVideoDecoders();
        services.Push = push ?? new DesktopPushSdk(null, services.Files, services.Log, new NoDesktopNotifications(), focus: services.Focus, clock: services.Clock);
    }
}
