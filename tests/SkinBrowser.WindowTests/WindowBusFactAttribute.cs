using SkinBrowser.Tests.Platform;

namespace SkinBrowser.WindowTests;

/// <summary>A window test that also needs a private session bus: skipped, with the reason, without either.</summary>
public sealed class WindowBusFactAttribute : FactAttribute
{
    public WindowBusFactAttribute()
    {
        if (!Display.IsPossible(out var reason))
        {
            Skip = reason;
        }
        else if (PrivateSessionBus.DaemonPath is null)
        {
            Skip = "dbus-daemon is not installed (Debian package dbus-daemon), so no private session bus can be started";
        }
    }
}
