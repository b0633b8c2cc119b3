namespace SkinBrowser.Platform.Push;

/// <summary>The ids the service gave this device for one app id, and the last event its stream delivered.</summary>
internal sealed record PushDevice(string AppId, string PlayerId, string Token, string? LastEventId);
