/*
 * Builds the command-line verb that posts one notification over HTTP to a server that is already
 * running. Create declares the options and hands their parsed values to RunAsync, which checks
 * them, has Document turn them into JSON, posts that and reads the answer through ReadAtMostAsync
 * and TryParse. The exit code tells a script how it went: 0 when the server took the notification,
 * 1 when it could not be reached or refused, 2 when an option is wrong and nothing was sent.
 */
using System.Buffers;
using System.CommandLine;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace SkinServer.Push;

/// <summary>The operator's command that posts one notification to a running server and prints its answer.</summary>
internal static class PushCommand
{
    /// <summary>
    /// Bytes of the answer that are kept, 65,536; ReadAtMostAsync leaves the rest unread.
    /// </summary>
    private const int MaxAnswerBytes = 64 * 1024;
    /// <summary>
    /// Counts the characters before the "..." that Printable appends, so a shortened text is 503
    /// characters long.
    /// </summary>
    private const int MaxShownChars = 500;

    public static Command Create()
    {
        var server = new Option<string>("--server") { Description = "The running server's address, such as http://127.0.0.1:5080/ (the app logs it at start).", Required = true };
        var appId = new Option<string>("--app-id") { Description = "The app id the devices registered for.", Required = true };
        var message = new Option<string>("--message") { Description = "The notification's text.", Required = true };
        var playerIds = new Option<string[]>("--player-id") { Description = "Send to this device only (may be given more than once). Without it: every device of the app id." };
        var title = new Option<string?>("--title") { Description = "The notification's title." };
        var data = new Option<string?>("--data") { Description = "Additional data: a JSON object, such as {\"skin\":\"12\"}." };
        var push = new Command("push", "Send a notification through a running server's push service.")
        {
            server, appId, message, playerIds, title, data,
        };
        // The writers come from the invocation's configuration rather than from Console, so a
        // caller can redirect them. The ! on the required options holds because the action does
        // not run when one is missing.
        push.SetAction((parsed, cancellationToken) => RunAsync(
            parsed.InvocationConfiguration.Output,
            parsed.InvocationConfiguration.Error,
            parsed.GetValue(server)!,
            new Request(parsed.GetValue(appId)!, parsed.GetValue(message)!, parsed.GetValue(playerIds) ?? [], parsed.GetValue(title), parsed.GetValue(data)),
            cancellationToken));
        return push;
    }

    /// <summary>
    /// A null Title or Data is left out of the document, and empty PlayerIds address every device
    /// of the app id.
    /// </summary>
    private sealed record Request(string AppId, string Message, string[] PlayerIds, string? Title, string? Data);

    private static async Task<int> RunAsync(TextWriter output, TextWriter error, string server, Request request, CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(server.EndsWith('/') ? server : server + "/", UriKind.Absolute, out var baseAddress)
            || baseAddress.Scheme is not ("http" or "https"))
        {
            await error.WriteLineAsync("--server must be an http or https address, such as http://127.0.0.1:5080/.").ConfigureAwait(false);
            return 2;
        }

        // ParsePost refuses an empty "contents"."en" as well; checking here saves the request and
        // names the option to correct.
        if (request.Message.Length == 0)
        {
            await error.WriteLineAsync("--message must not be empty.").ConfigureAwait(false);
            return 2;
        }

        // Document copies this text into the body as raw JSON, so it must be known to be one
        // complete object first.
        if (request.Data is not null && !IsJsonObject(request.Data))
        {
            await error.WriteLineAsync("--data must be a JSON object, such as {\"skin\":\"12\"}.").ConfigureAwait(false);
            return 2;
        }

        var target = new Uri(baseAddress, SkinServerPaths.PushNotifications);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var content = new ByteArrayContent(Document(request));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        int status;
        byte[] answer;
        try
        {
            using var response = await http.PostAsync(target, content, cancellationToken).ConfigureAwait(false);
            status = (int)response.StatusCode;
            answer = await ReadAtMostAsync(response.Content, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            var reason = e is TaskCanceledException ? "no answer within 30 seconds" : e.Message;
            await error.WriteLineAsync($"Could not reach {baseAddress}: {reason}").ConfigureAwait(false);
            return 1;
        }

        // Null when the answer is not JSON, such as a proxy's HTML error page. The document has to
        // stay undisposed while root and the elements taken from it are in use.
        using var json = TryParse(answer);
        var root = json?.RootElement;
        // Success takes a 2xx status and both members that PushDocument.Sent writes. A 2xx answer
        // without them, perhaps from some other web server, goes to the error branch below.
        if (status is >= 200 and < 300 && root is { ValueKind: JsonValueKind.Object } sent
            && sent.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
            && sent.TryGetProperty("recipients", out var recipients) && recipients.TryGetInt32(out var count))
        {
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"Sent notification {id.GetString()} to {count} {(count == 1 ? "device" : "devices")}.")).ConfigureAwait(false);
            // Ids the server did not know are listed but leave the exit code at 0, since the
            // notification itself was accepted.
            var invalid = Texts(sent, "invalid_player_ids");
            if (invalid.Count > 0)
            {
                await output.WriteLineAsync($"Not registered: {string.Join(", ", invalid)}").ConfigureAwait(false);
            }

            return 0;
        }

        // PushDocument.Error puts its message into an "errors" array, which is preferred here;
        // without one the raw answer is shown next to the status.
        var errors = root is { ValueKind: JsonValueKind.Object } refused ? Texts(refused, "errors") : [];
        var reasonText = errors.Count > 0 ? string.Join(" ", errors) : Printable(Encoding.UTF8.GetString(answer));
        await error.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"The server refused the notification ({status}): {reasonText}")).ConfigureAwait(false);
        return 1;
    }

    private static byte[] Document(Request request)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("app_id", request.AppId);
            json.WriteStartObject("contents");
            json.WriteString("en", request.Message);
            json.WriteEndObject();
            if (request.Title is not null)
            {
                json.WriteStartObject("headings");
                json.WriteString("en", request.Title);
                json.WriteEndObject();
            }

            if (request.Data is not null)
            {
                json.WritePropertyName("data");
                json.WriteRawValue(request.Data);
            }

            // ParsePost refuses an empty array, whereas a missing member means every device of the
            // app id.
            if (request.PlayerIds.Length > 0)
            {
                json.WriteStartArray("include_player_ids");
                foreach (var playerId in request.PlayerIds)
                {
                    json.WriteStringValue(playerId);
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
        }

        // Taken only after the writer is disposed, because disposal flushes its last bytes into
        // the buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Parse accepts exactly one JSON value, so {"a":1} passes, while [1], 12 and an empty text do
    /// not.
    /// </summary>
    private static bool IsJsonObject(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static JsonDocument? TryParse(byte[] bytes)
    {
        try
        {
            return JsonDocument.Parse(bytes);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A member that is missing or not an array gives an empty list, and entries of other kinds are
    /// skipped: ["a",1] gives just "a".
    /// </summary>
    private static List<string> Texts(JsonElement element, string name) =>
        element.TryGetProperty(name, out var array) && array.ValueKind == JsonValueKind.Array
            ? array.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => Printable(e.GetString()!)).ToList()
            : [];

    // Whatever the server sends is shown as text on one line, cut short, so it cannot drive the operator's terminal.
    private static string Printable(string text)
    {
        // Control characters, line breaks among them, are replaced one for one by spaces, so the
        // length does not change before the cut.
        var builder = new StringBuilder(Math.Min(text.Length, MaxShownChars));
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, MaxShownChars)))
        {
            builder.Append(char.IsControl(c) ? ' ' : c);
        }

        return text.Length > MaxShownChars ? builder.Append("...").ToString() : builder.ToString();
    }

    /// <summary>
    /// One read may return fewer bytes than asked for, so the loop runs until the stream ends or
    /// the buffer is full. A JSON document cut at the limit no longer parses, and RunAsync then
    /// shows its start as text.
    /// </summary>
    private static async Task<byte[]> ReadAtMostAsync(HttpContent content, CancellationToken cancellationToken)
    {
        var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var buffer = new byte[MaxAnswerBytes];
            var filled = 0;
            int read;
            while (filled < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(filled), cancellationToken).ConfigureAwait(false)) > 0)
            {
                filled += read;
            }

            return buffer[..filled];
        }
    }
}
