namespace SkinBrowser.Platform.Push;

/// <summary>The permission and the subscriptions as the SDK knows them now.</summary>
public sealed record PushState(PushPermissionStatus Permission, PushSubscriptionState Subscription, PushEmailSubscriptionState EmailSubscription);
