namespace SkinBrowser.Platform.Push;

/// <summary>
/// The device's subscription: its user id at the service (empty before the first registration) and whether it
/// receives notifications. The push token is deliberately not part of it, so that its text form can be logged.
/// </summary>
public sealed record PushSubscriptionState(string UserId, bool Subscribed);
