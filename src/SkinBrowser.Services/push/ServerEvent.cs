namespace SkinBrowser.Platform.Push;

/// <summary>One event of a server-sent event stream: its type ("message" when none is named), data and id field.</summary>
/// <param name="Id">The event's id field, or none when it had none.</param>
internal sealed record ServerEvent(string Type, string Data, string? Id);
