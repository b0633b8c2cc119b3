namespace SkinBrowser.Platform.Push;

/// <summary>The permission to show notifications changed.</summary>
public sealed record PushPermissionChange(PushPermissionStatus From, PushPermissionStatus To);
