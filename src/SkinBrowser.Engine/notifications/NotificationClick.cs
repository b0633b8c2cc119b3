namespace SkinBrowser.Platform.Notifications;

/// <summary>The user clicked one of the app's notifications.</summary>
/// <param name="Token">What the app passed to <see cref="IDesktopNotifications.Show"/> for that notification.</param>
/// <param name="Action"><see cref="IDesktopNotifications.DefaultAction"/>, the notification's one action.</param>
public readonly record struct NotificationClick(string Token, string Action);
