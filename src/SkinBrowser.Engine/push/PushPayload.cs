using System.Text.Json;

namespace SkinBrowser.Platform.Push;

/// <summary>What a notification carries, as the service sent it: outside text, to be shown or logged, never acted upon.</summary>
/// <param name="NotificationId">The service's id of the notification.</param>
/// <param name="Title">The heading, or none.</param>
/// <param name="Body">The message text.</param>
/// <param name="AdditionalData">The sender's extra values by key, or none when it sent none.</param>
public sealed record PushPayload(string NotificationId, string? Title, string Body, IReadOnlyDictionary<string, JsonElement>? AdditionalData);
