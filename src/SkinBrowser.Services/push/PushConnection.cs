using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

#pragma warning disable RS0030 // The connection lives on a worker of its own, timed by the service's real time, not the game's.

namespace SkinBrowser.Platform.Push;

/// <summary>
/// The device's link to the push service for one app id, run by one background worker: it registers (again,
/// with the ids kept from an earlier run, which the service then keeps), holds the device's event stream open
/// and reads notifications off it, and whenever the service is down, slow or answers nonsense, waits with a
/// growing back-off and tries again. Every reconnection sends the last event id seen, so that the service
/// replays what was missed, also across its own restarts. Nothing here touches the main thread.
/// </summary>
internal sealed class PushConnection
{
    /// <summary>The service's notifications are at most 16 KiB documents; an event a good deal larger is not one of them.</summary>
    public const int MaxEventBytes = 64 * 1024;

    /// <summary>The most a registration's or a post's answer may hold.</summary>
    public const int MaxAnswerBytes = 16 * 1024;

    private const int MaxIdChars = 256;
    private static readonly MediaTypeHeaderValue JsonType = new("application/json") { CharSet = "utf-8" };

    private readonly Uri _service;
    private readonly string _deviceFile;
    private readonly PushTimings _timings;
    private readonly HttpClient _http;
    private readonly IPushConnectionListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource _consent = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? _run;

    // Read and written by the worker only.
    private PushDevice? _device;

    public PushConnection(Uri service, string appId, string deviceFile, PushTimings timings, HttpClient http, IPushConnectionListener listener)
    {
        _service = service;
        AppId = appId;
        _deviceFile = deviceFile;
        _timings = timings;
        _http = http;
        _listener = listener;
    }

    public string AppId { get; }

    /// <summary>
    /// Starts the worker once <paramref name="previous"/> (the connection this one replaces) has ended, since
    /// both keep the device in the same file; it registers once consent is given.
    /// </summary>
    public void Start(PushConnection? previous) => _run ??= Task.Run(async () =>
    {
        if (previous is not null)
        {
            await previous.Ended.ConfigureAwait(false);
        }
        await RunAsync(_stop.Token).ConfigureAwait(false);
    });

    /// <summary>Completes when the worker has ended; it never fails.</summary>
    public Task Ended => _run ?? Task.CompletedTask;

    public void GiveConsent() => _consent.TrySetResult();

    /// <summary>Asks the worker to end, and returns at once: it ends at its next wait.</summary>
    public void Stop()
    {
        _stop.Cancel();
        _consent.TrySetCanceled();
    }

    private enum StreamEnd
    {
        /// <summary>The stream was open and then ended or broke.</summary>
        Lost,

        /// <summary>The stream could not be opened.</summary>
        Failed,

        /// <summary>The service does not know the device's token.</summary>
        Unknown,
    }

    private async Task RunAsync(CancellationToken stop)
    {
        try
        {
            _device = PushDeviceStore.Load(_deviceFile, out var problem);
            if (problem is not null)
            {
                _listener.Report(PushLogLevel.Warn, "Push service: " + problem);
            }
            if (_device is not null && _device.AppId != AppId)
            {
                // Ids of another app id mean nothing to this one.
                _device = null;
            }
            if (_device is not null)
            {
                _listener.Restored(_device.PlayerId, _device.Token);
            }
            await _consent.Task.WaitAsync(stop).ConfigureAwait(false);

            var retry = _timings.FirstRetry;
            var failing = false;
            var registered = false;
            while (!stop.IsCancellationRequested)
            {
                if (!registered)
                {
                    var (answer, reason, retryAfter) = await RegisterAsync(_device, stop).ConfigureAwait(false);
                    if (answer is null)
                    {
                        Failure(ref failing, $"Push service: registration failed ({reason})", retry);
                        await Task.Delay(Longer(retry, retryAfter), stop).ConfigureAwait(false);
                        retry = Next(retry);
                        continue;
                    }
                    // New ids start a new stream: an old last event id would skip its first notifications.
                    _device = answer.PlayerId == _device?.PlayerId && answer.Token == _device.Token ? _device : answer;
                    registered = true;
                    Save(_device);
                    _listener.Registered(_device.PlayerId, _device.Token);
                }

                var opened = Stopwatch.GetTimestamp();
                var (end, why, streamRetryAfter) = await StreamAsync(_device!, stop).ConfigureAwait(false);
                // A stream that held for a while was a good connection, after which the back-off starts afresh;
                // one that the service drops at once counts as a failure, or such a service would be called
                // every second.
                var held = end == StreamEnd.Lost && Stopwatch.GetElapsedTime(opened) >= _timings.MaxRetry;
                TimeSpan wait;
                switch (end)
                {
                    case StreamEnd.Unknown:
                        _listener.Report(PushLogLevel.Warn, "Push service: the device's token is unknown to the service; registering anew");
                        registered = false;
                        _device = null;
                        // Straight back only the first time: a service that forgets every new token must not be hammered.
                        wait = failing ? retry : TimeSpan.Zero;
                        failing = true;
                        break;
                    case StreamEnd.Lost:
                        _listener.Report(PushLogLevel.Info, $"Push service: the stream ended ({why}); reconnecting");
                        if (held)
                        {
                            retry = _timings.FirstRetry;
                            failing = false;
                        }
                        wait = retry;
                        break;
                    default:
                        Failure(ref failing, $"Push service: the stream could not be opened ({why})", retry);
                        wait = Longer(retry, streamRetryAfter);
                        break;
                }
                await Task.Delay(wait, stop).ConfigureAwait(false);
                if (!held && wait > TimeSpan.Zero)
                {
                    retry = Next(retry);
                }
            }
        }
        catch (Exception) when (stop.IsCancellationRequested)
        {
            // Stopped: whatever the last request was doing when its client went away no longer matters.
        }
        catch (Exception e)
        {
            _listener.Report(PushLogLevel.Error, "Push service: the connection stopped after a fault: " + e);
        }
    }

    private void Failure(ref bool failing, string message, TimeSpan retry)
    {
        // The first failure of a run of them is worth a warning; the retries that follow only a debug line.
        _listener.Report(failing ? PushLogLevel.Debug : PushLogLevel.Warn, $"{message}; next try in {retry.TotalSeconds:0.#} s");
        failing = true;
    }

    private TimeSpan Next(TimeSpan retry) => retry * 2 > _timings.MaxRetry ? _timings.MaxRetry : retry * 2;

    private TimeSpan Longer(TimeSpan retry, TimeSpan? retryAfter) =>
        retryAfter is { } after && after > retry ? (after > _timings.MaxRetry ? _timings.MaxRetry : after) : retry;

    private void Save(PushDevice device)
    {
        try
        {
            PushDeviceStore.Save(_deviceFile, device);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _listener.Report(PushLogLevel.Warn, $"Push service: the device's ids could not be kept ({e.Message})");
        }
    }

    private async Task<(PushDevice? Device, string Reason, TimeSpan? RetryAfter)> RegisterAsync(PushDevice? known, CancellationToken stop)
    {
        var body = new Dictionary<string, string> { ["app_id"] = AppId };
        if (known is not null)
        {
            body["player_id"] = known.PlayerId;
            body["push_token"] = known.Token;
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(_timings.RequestTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_service, "push/register"))
            {
                Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body)) { Headers = { ContentType = JsonType } },
            };
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var text = await ReadSmallAsync(response, MaxAnswerBytes, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return (null, $"HTTP {(int)response.StatusCode}", RetryAfter(response));
            }
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("player_id", out var player) && player.ValueKind == JsonValueKind.String && IsId(player.GetString())
                && root.TryGetProperty("push_token", out var token) && token.ValueKind == JsonValueKind.String && IsId(token.GetString()))
            {
                return (new PushDevice(AppId, player.GetString()!, token.GetString()!, null), "", null);
            }
            return (null, "the answer holds no player id and push token", null);
        }
        catch (JsonException)
        {
            return (null, "the answer is not JSON", null);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return (null, "no answer in time", null);
        }
        // A redirect to an address the client cannot follow (a file:// one) fails only this try, as any bad answer does.
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or UriFormatException)
        {
            return (null, e.Message, null);
        }
    }

    private async Task<(StreamEnd End, string Reason, TimeSpan? RetryAfter)> StreamAsync(PushDevice device, CancellationToken stop)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_service, "push/stream"));
        // The token goes in a header, never in the address, where logs along the way would keep it.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", device.Token);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        if (device.LastEventId is { } lastEventId)
        {
            request.Headers.TryAddWithoutValidation("Last-Event-ID", lastEventId);
        }
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop);
        idle.CancelAfter(_timings.RequestTimeout);
        var open = false;
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.Unauthorized)
            {
                return (StreamEnd.Unknown, "", null);
            }
            if (!response.IsSuccessStatusCode)
            {
                return (StreamEnd.Failed, $"HTTP {(int)response.StatusCode}", RetryAfter(response));
            }
            if (response.Content.Headers.ContentType?.MediaType != "text/event-stream")
            {
                return (StreamEnd.Failed, "the answer is not an event stream", null);
            }
            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            open = true;
            _listener.Report(PushLogLevel.Debug, "Push service: the stream is open");
            var reader = new EventStreamReader(body, MaxEventBytes);
            while (true)
            {
                // Anything at all, the service's idle comments included, shows the connection is alive.
                idle.CancelAfter(_timings.IdleTimeout);
                var next = await reader.ReadEventAsync(idle.Token).ConfigureAwait(false);
                if (next is null)
                {
                    return (StreamEnd.Lost, "closed by the service", null);
                }
                if (next.Type != "notification")
                {
                    continue;
                }
                if (ReadPayload(next.Data) is { } payload)
                {
                    _listener.Received(payload);
                }
                else
                {
                    _listener.Report(PushLogLevel.Error, "Push service: a notification that is not a valid document was skipped");
                }
                if (next.Id is { Length: > 0 and <= MaxIdChars } id)
                {
                    _device = device = device with { LastEventId = id };
                    Save(device);
                }
            }
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return (open ? StreamEnd.Lost : StreamEnd.Failed, open ? "silent for too long" : "no answer in time", null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or UriFormatException)
        {
            return (open ? StreamEnd.Lost : StreamEnd.Failed, e.Message, null);
        }
    }

    /// <summary>A notification event's data: "body" is required, "title" and "additional_data" are optional.</summary>
    internal static PushPayload? ReadPayload(string data)
    {
        try
        {
            using var document = JsonDocument.Parse(data);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("body", out var body) || body.ValueKind != JsonValueKind.String)
            {
                return null;
            }
            string? Text(string name) =>
                root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            Dictionary<string, JsonElement>? additional = null;
            if (root.TryGetProperty("additional_data", out var extra) && extra.ValueKind == JsonValueKind.Object)
            {
                additional = [];
                foreach (var member in extra.EnumerateObject())
                {
                    additional[member.Name] = member.Value.Clone();
                }
            }
            return new PushPayload(Text("notification_id") ?? "", Text("title"), body.GetString()!, additional);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool IsId(string? text) => text is { Length: > 0 and <= MaxIdChars } && !text.Any(char.IsControl);

    private static TimeSpan? RetryAfter(HttpResponseMessage response) => response.Headers.RetryAfter?.Delta;

    /// <summary>An answer of the service's other routes: a few hundred bytes, read no further than <paramref name="limit"/>.</summary>
    /// <exception cref="InvalidDataException">The answer is larger.</exception>
    internal static async Task<byte[]> ReadSmallAsync(HttpResponseMessage response, int limit, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[limit + 1];
        var length = 0;
        int read;
        while (length <= limit && (read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false)) > 0)
        {
            length += read;
        }
        if (length > limit)
        {
            throw new InvalidDataException($"the answer is over {limit} bytes");
        }
        return buffer[..length];
    }
}
