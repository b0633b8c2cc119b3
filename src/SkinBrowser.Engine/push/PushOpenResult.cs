namespace SkinBrowser.Platform.Push;

/// <summary>The user opened a notification (clicked it, or its button).</summary>
public sealed record PushOpenResult(PushNotification Notification);
