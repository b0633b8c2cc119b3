using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests;

/// <summary>A headless host whose services are the desktop's, as the executable gives them to the app.</summary>
internal static class DesktopHost
{
    public static HeadlessHost New(Action<Scene> builder, HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        options.Platform ??= services => DesktopServices.Install(services);
        return new HeadlessHost(builder, options);
    }
}
