namespace SkinBrowser.Platform.Push;

/// <summary>Whether the device lets the app show notifications.</summary>
public enum PushPermissionStatus
{
    /// <summary>Not asked yet: the device has not registered with the service in this run.</summary>
    NotDetermined,

    /// <summary>Notifications are not shown: no notification service answers on the session bus.</summary>
    Denied,

    /// <summary>A notification service answers on the session bus.</summary>
    Authorized,
}
