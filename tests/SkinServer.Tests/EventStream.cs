/*
 * Lets tests open a push stream and read its server-sent events. OpenAsync sends the request
 * through SendAsync, checks the answer and consumes the greeting; SendAsync alone returns the bare
 * response, whatever its status. NextEventAsync and ReadToEndAsync both pull lines from the one
 * reader through ReadLineAsync, so a line one of them has taken is gone for the other and their
 * calls must not overlap. Disposing the stream closes the response with it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace SkinServer.Tests;

/// <summary>A client's end of a device's push stream, read line by line as a server-sent-events client would.</summary>
public sealed class EventStream : IAsyncDisposable
{
    // A guard against a hung test, not a measure of speed.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly HttpResponseMessage _response;
    private readonly StreamReader _reader;

    private EventStream(HttpResponseMessage response, StreamReader reader)
    {
        _response = response;
        _reader = reader;
    }

    public static async Task<EventStream> OpenAsync(HttpClient http, Uri server, string token, string? lastEventId = null, bool bearer = false)
    {
        var response = await SendAsync(http, server, token, lastEventId, bearer);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        var stream = new EventStream(response, new StreamReader(await response.Content.ReadAsStreamAsync()));
        // Waiting for the greeting shows that the server has begun to stream before the test goes
        // on, and leaves the reader just past that line.
        Assert.Equal(": connected", await stream.ReadLineAsync());
        return stream;
    }

    public static async Task<HttpResponseMessage> SendAsync(HttpClient http, Uri server, string? token, string? lastEventId = null, bool bearer = false)
    {
        // The token travels either in the query or in the header, not in both; a null token
        // without bearer sends none.
        var query = token is null || bearer ? "" : "?token=" + token;
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server, "push/stream" + query));
        if (bearer)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        if (lastEventId is not null)
        {
            request.Headers.Add("Last-Event-ID", lastEventId);
        }

        // By default the client would buffer the whole body first, which never completes on a
        // stream that stays open. The caller owns the response.
        return await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
    }

    /// <summary>The next line; null at the end of the stream, or when the connection was dropped.</summary>
    public async Task<string?> ReadLineAsync()
    {
        // The limit starts afresh for each line, so a long stream is fine as long as lines keep
        // coming. Running out of time raises a cancellation, which the filter below lets through,
        // so a hang is not mistaken for the end of the stream.
        using var patience = new CancellationTokenSource(Patience);
        try
        {
            return await _reader.ReadLineAsync(patience.Token);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            return null;
        }
    }

    /// <summary>The next event, skipping comments; fails the test when the stream ends first.</summary>
    public async Task<ServerEvent> NextEventAsync()
    {
        string? id = null, type = null, data = null;
        while (true)
        {
            var line = await ReadLineAsync();
            Assert.True(line is not null, "The stream ended before the next event.");
            if (line.Length == 0)
            {
                // A blank line completes an event only once data has been seen; the blank line
                // after a comment is passed over.
                if (data is not null)
                {
                    // The clone does not depend on its JsonDocument, so the event can outlive it.
                    return new ServerEvent(id, type, JsonDocument.Parse(data).RootElement.Clone());
                }

                continue;
            }

            if (line.StartsWith(':'))
            {
                continue;
            }

            // "id: 7" splits into "id" and "7"; a line without a colon is a field name with an
            // empty value.
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            var field = colon < 0 ? line : line[..colon];
            var value = colon < 0 ? "" : line[(colon + 1)..].TrimStart(' ');
            switch (field)
            {
                case "id":
                    id = value;
                    break;
                case "event":
                    type = value;
                    break;
                case "data":
                    // Several data lines in one event are joined with line breaks before the JSON
                    // is parsed.
                    data = data is null ? value : data + "\n" + value;
                    break;
            }
        }
    }

    /// <summary>Reads on until the server ends or drops the stream, and returns the whole events that came first.</summary>
    public async Task<List<ServerEvent>> ReadToEndAsync()
    {
        var events = new List<ServerEvent>();
        // The id is kept after an event is added, so a later event without one carries the last id
        // seen. Data still waiting for its blank line when the stream ends is dropped.
        string? id = null, data = null;
        string? line;
        while ((line = await ReadLineAsync()) is not null)
        {
            if (line.StartsWith("id: ", StringComparison.Ordinal))
            {
                id = line[4..];
            }
            else if (line.StartsWith("data: ", StringComparison.Ordinal))
            {
                data = line[6..];
            }
            else if (line.Length == 0 && data is not null)
            {
                // The type is filled in here and not read from the stream.
                events.Add(new ServerEvent(id, "notification", JsonDocument.Parse(data).RootElement.Clone()));
                data = null;
            }
        }

        return events;
    }

    public ValueTask DisposeAsync()
    {
        _reader.Dispose();
        _response.Dispose();
        return ValueTask.CompletedTask;
    }
}

/// <summary>One server-sent event, its data parsed as JSON.</summary>
public sealed record ServerEvent(string? Id, string? Type, JsonElement Data)
{
    public string Body => Data.GetProperty("body").GetString()!;
}
