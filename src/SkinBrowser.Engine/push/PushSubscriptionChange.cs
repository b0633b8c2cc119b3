namespace SkinBrowser.Platform.Push;

/// <summary>The subscription changed, for instance when a registration completed.</summary>
public sealed record PushSubscriptionChange(PushSubscriptionState From, PushSubscriptionState To);
