/*
 * Turns the request bodies of the push routes into checked records and builds the JSON bytes of
 * the answers. ParsePost and ParseRegistration return a pair with exactly one side set: the
 * record, or the message for the first rule that was broken, which PushEndpoints sends back
 * through Error with status 400. Unknown JSON members are ignored. The strings in the records are
 * copies, so they outlive the JsonDocument they came from. Registered, Sent and Error hand their
 * members to Write, which adds the enclosing object.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;

namespace SkinServer.Push;

/// <summary>The documents of the push routes: what clients send, checked member by member, and what they get back.</summary>
internal static class PushDocument
{
    /// <summary>
    /// Both maxima count UTF-16 units, as string.Length does, so a character outside the basic
    /// plane, such as an emoji, takes two.
    /// </summary>
    public const int MaxAppIdChars = 128;
    public const int MaxPlayerIdChars = 128;

    /// <summary>
    /// Deeper nesting raises a JsonException and is answered like malformed JSON. The document
    /// itself is the first level, which leaves 31 for "data" and what it contains.
    /// </summary>
    private static readonly JsonDocumentOptions Strict = new() { MaxDepth = 32 };

    /// <summary>A notification as posted: "contents"."en" is the body, "headings"."en" the title, "data" the additional data.</summary>
    public sealed record Post(string? AppId, string Body, string? Title, string? DataJson, IReadOnlyList<string>? PlayerIds);

    /// <summary>
    /// PlayerId and Token are either both set or both null; ParseRegistration sees to that.
    /// </summary>
    public sealed record Registering(string AppId, string? PlayerId, string? Token);

    /// <summary>An app id is opaque: any text short enough and free of control characters.</summary>
    public static bool IsAppId(string text) =>
        text.Length is > 0 and <= MaxAppIdChars && !text.Any(char.IsControl);

    /// <summary>
    /// The caller passes its per-app device limit as maxPlayerIds, so one post cannot name more
    /// devices than an app id may have.
    /// </summary>
    public static (Post? Post, string? Error) ParsePost(ReadOnlyMemory<byte> body, int maxPlayerIds)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, Strict);
        }
        catch (JsonException)
        {
            return (null, "The body is not a JSON document.");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return (null, "The document must be a JSON object.");
            }

            // A missing or null "app_id" is allowed at this point, because player ids can address
            // the post instead; an empty one is refused.
            string? appId = null;
            if (root.TryGetProperty("app_id", out var app) && app.ValueKind != JsonValueKind.Null)
            {
                if (app.ValueKind != JsonValueKind.String || !IsAppId(app.GetString()!))
                {
                    return (null, $"\"app_id\" must be a text of 1 to {MaxAppIdChars} characters.");
                }

                appId = app.GetString();
            }

            if (!root.TryGetProperty("contents", out var contents) || contents.ValueKind != JsonValueKind.Object
                || !contents.TryGetProperty("en", out var en) || en.ValueKind != JsonValueKind.String || en.GetString()!.Length == 0)
            {
                return (null, "\"contents\" must be an object whose \"en\" is a text that is not empty.");
            }

            string? title = null;
            // The title is optional at two levels: {} is accepted and gives no title, but
            // {"en":null} is refused because its value is not a string. Unlike the body, a title
            // may be empty.
            if (root.TryGetProperty("headings", out var headings) && headings.ValueKind != JsonValueKind.Null)
            {
                if (headings.ValueKind != JsonValueKind.Object
                    || (headings.TryGetProperty("en", out var heading) && heading.ValueKind != JsonValueKind.String))
                {
                    return (null, "\"headings\" must be an object whose \"en\" is a text.");
                }

                title = headings.TryGetProperty("en", out heading) ? heading.GetString() : null;
            }

            string? data = null;
            if (root.TryGetProperty("data", out var dataElement) && dataElement.ValueKind != JsonValueKind.Null)
            {
                if (dataElement.ValueKind != JsonValueKind.Object)
                {
                    return (null, "\"data\" must be a JSON object.");
                }

                // Kept as the client wrote it, so number formats and member order survive without
                // the server modelling the content.
                data = dataElement.GetRawText();
            }

            List<string>? playerIds = null;
            if (root.TryGetProperty("include_player_ids", out var players) && players.ValueKind != JsonValueKind.Null)
            {
                // The length is checked before duplicates are removed: with a maximum of 3,
                // ["a","a","b","c"] is refused although it names three devices.
                if (players.ValueKind != JsonValueKind.Array || players.GetArrayLength() is 0 || players.GetArrayLength() > maxPlayerIds
                    || players.EnumerateArray().Any(p => p.ValueKind != JsonValueKind.String || p.GetString()!.Length is 0 or > MaxPlayerIdChars))
                {
                    return (null, $"\"include_player_ids\" must be an array of 1 to {maxPlayerIds} player ids.");
                }

                // A device named twice is kept once. The comparison is ordinal, so "A" and "a"
                // remain two ids.
                playerIds = players.EnumerateArray().Select(p => p.GetString()!).Distinct(StringComparer.Ordinal).ToList();
            }

            // Without either member the post would have no addressee. Both may be given, and then
            // both reach the registry.
            if (appId is null && playerIds is null)
            {
                return (null, "Give \"include_player_ids\", or \"app_id\" to send to every device of the app.");
            }

            return (new Post(appId, en.GetString()!, title, data, playerIds), null);
        }
    }

    /// <summary>A registration as JSON or as a form: "app_id", and "player_id" with "push_token" to register again.</summary>
    public static (Registering? Registering, string? Error) ParseRegistration(ReadOnlyMemory<byte> body, bool isForm)
    {
        // Both branches below only extract texts; the rules for their content follow once for JSON
        // and form alike.
        string? appId, playerId, token;
        if (isForm)
        {
            var fields = QueryHelpers.ParseQuery(Encoding.UTF8.GetString(body.Span));
            // Applies to unknown fields too, so a form never depends on which of two values would
            // win.
            if (fields.Values.Any(v => v.Count > 1))
            {
                return (null, "A form field is given more than once.");
            }

            appId = fields.GetValueOrDefault("app_id").FirstOrDefault();
            playerId = fields.GetValueOrDefault("player_id").FirstOrDefault();
            token = fields.GetValueOrDefault("push_token").FirstOrDefault();
        }
        else
        {
            try
            {
                using var document = JsonDocument.Parse(body, Strict);
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    return (null, "The document must be a JSON object.");
                }

                // Each call also assigns its variable, and a missing member passes as null; here
                // only a wrong kind of value stops the request.
                if (!OptionalText(root, "app_id", out appId) || !OptionalText(root, "player_id", out playerId) || !OptionalText(root, "push_token", out token))
                {
                    return (null, "\"app_id\", \"player_id\" and \"push_token\" must be texts.");
                }
            }
            catch (JsonException)
            {
                return (null, "The body is neither a JSON document nor a form.");
            }
        }

        // Covers a missing app id as well as an empty form field such as "app_id=".
        if (appId is null || !IsAppId(appId))
        {
            return (null, $"\"app_id\" must be a text of 1 to {MaxAppIdChars} characters.");
        }

        // One half of the pair proves nothing, so it is dropped rather than refused:
        // {"app_id":"a","player_id":"p"} yields "a" with two nulls, the same as a first
        // registration.
        if (string.IsNullOrEmpty(playerId) || string.IsNullOrEmpty(token))
        {
            playerId = token = null;
        }

        return (new Registering(appId, playerId, token), null);
    }

    /// <summary>
    /// The client has to keep this token: PushDevice holds only its hash, from which the token
    /// cannot be given out again.
    /// </summary>
    public static byte[] Registered(string playerId, string token) => Write(json =>
    {
        json.WriteString("player_id", playerId);
        json.WriteString("push_token", token);
    });

    /// <summary>
    /// PushCommand takes "id" and "recipients" as the sign of success, so both are written even
    /// when some ids were invalid.
    /// </summary>
    public static byte[] Sent(string notificationId, int recipients, IReadOnlyList<string> invalidPlayerIds) => Write(json =>
    {
        json.WriteString("id", notificationId);
        json.WriteNumber("recipients", recipients);
        if (invalidPlayerIds.Count > 0)
        {
            WriteInvalid(json, invalidPlayerIds);
        }
    });

    /// <summary>
    /// The message is wrapped in an array because clients, PushCommand among them, read "errors" as
    /// a list.
    /// </summary>
    public static byte[] Error(string message, IReadOnlyList<string>? invalidPlayerIds = null) => Write(json =>
    {
        json.WriteStartArray("errors");
        json.WriteStringValue(message);
        json.WriteEndArray();
        if (invalidPlayerIds is { Count: > 0 })
        {
            WriteInvalid(json, invalidPlayerIds);
        }
    });

    /// <summary>
    /// Writes a single member into the object that Write has opened, so it may be called only from
    /// within a members callback.
    /// </summary>
    private static void WriteInvalid(Utf8JsonWriter json, IReadOnlyList<string> invalidPlayerIds)
    {
        json.WriteStartArray("invalid_player_ids");
        foreach (var id in invalidPlayerIds)
        {
            json.WriteStringValue(id);
        }

        json.WriteEndArray();
    }

    /// <summary>
    /// False means the member is present with a value other than a string. Missing and null both
    /// return true with a null value: {} and {"app_id":null} pass, {"app_id":5} does not.
    /// </summary>
    private static bool OptionalText(JsonElement root, string name, out string? value)
    {
        value = null;
        if (!root.TryGetProperty(name, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        value = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
        return value is not null;
    }

    /// <summary>
    /// The callback writes members only, as the braces are added around it. The bytes are taken
    /// after the writer is disposed, which flushes what it still holds.
    /// </summary>
    private static byte[] Write(Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            members(json);
            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }
}
