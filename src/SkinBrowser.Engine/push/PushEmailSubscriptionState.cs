namespace SkinBrowser.Platform.Push;

/// <summary>An e-mail subscription: the e-mail user id and the address, both empty when there is none.</summary>
public sealed record PushEmailSubscriptionState(string EmailUserId, string EmailAddress);
