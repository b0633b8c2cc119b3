namespace SkinBrowser.Platform.Push;

/// <summary>A notification as the handlers get it: how it was shown, and what it carries.</summary>
public sealed record PushNotification(PushDisplayType DisplayType, PushPayload Payload);
