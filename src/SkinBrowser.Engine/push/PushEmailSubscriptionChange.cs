namespace SkinBrowser.Platform.Push;

/// <summary>The e-mail subscription changed. The desktop has no e-mail subscription, so none is ever raised there.</summary>
public sealed record PushEmailSubscriptionChange(PushEmailSubscriptionState From, PushEmailSubscriptionState To);
