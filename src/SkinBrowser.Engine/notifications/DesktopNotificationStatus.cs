namespace SkinBrowser.Platform.Notifications;

/// <summary>Whether the desktop lets the app show notifications, as far as the app has asked.</summary>
public enum DesktopNotificationStatus
{
    /// <summary>Not asked yet: nothing has called <see cref="IDesktopNotifications.ProbeAsync"/>.</summary>
    NotDetermined,

    /// <summary>A notification service answers on the session bus.</summary>
    Authorized,

    /// <summary>No session bus, or none of its services answers for notifications.</summary>
    Denied,
}
