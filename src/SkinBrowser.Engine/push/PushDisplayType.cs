namespace SkinBrowser.Platform.Push;

/// <summary>How a notification that arrives while the app is in front is shown.</summary>
public enum PushDisplayType
{
    /// <summary>As a system notification of the desktop.</summary>
    Notification,

    /// <summary>As an alert inside the app. The desktop has none, so it is shown as a system notification.</summary>
    InAppAlert,

    /// <summary>Not shown; only the received handler hears of it.</summary>
    None,
}
