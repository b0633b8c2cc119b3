/*
 * Serves three routes: a client registers a device, holds open a server-sent event stream for it,
 * and notifications are posted to devices. The handlers only translate between HTTP and
 * PushRegistry, which decides on refusals and recipients, while PushDocument parses the bodies and
 * builds the JSON answers. Both posts read their body through a size-capped reader before parsing.
 * A stream request takes a PushStream from the registry, copies its queue to the response until
 * something ends it, and must then hand it back.
 */
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;
using SkinServer.Serving;

namespace SkinServer.Push;

/// <summary>The push routes: registration, the event stream of a device, and the notification post.</summary>
internal sealed class PushEndpoints
{
    private const string Json = "application/json; charset=utf-8";

    /// <summary>
    /// A line starting with a colon is a comment in the event stream format, so clients raise no
    /// event for it; the blank line ends the block.
    /// </summary>
    private static readonly byte[] Opened = ": connected\n\n"u8.ToArray();
    private static readonly byte[] Heartbeat = ": ping\n\n"u8.ToArray();

    private readonly PushRegistry _registry;
    private readonly CancellationToken _stopping;

    private PushEndpoints(PushRegistry registry, CancellationToken stopping)
    {
        _registry = registry;
        _stopping = stopping;
    }

    /// <summary>
    /// One instance serves all requests of the three routes, so its fields must stay free of
    /// per-request state.
    /// </summary>
    public static void Map(WebApplication app, PushRegistry registry)
    {
        // Streams end when the server stops, or stopping would wait on every open stream until its time-out.
        var endpoints = new PushEndpoints(registry, app.Lifetime.ApplicationStopping);
        RouteMap.Post(app, "/" + SkinServerPaths.PushRegister, endpoints.RegisterAsync);
        RouteMap.Get(app, "/" + SkinServerPaths.PushStream, endpoints.StreamAsync);
        RouteMap.Post(app, "/" + SkinServerPaths.PushNotifications, endpoints.NotifyAsync);
    }

    private async Task<IResult> RegisterAsync(HttpContext context)
    {
        // Just one of the pair is non-null, which is why body! below is sound once failure has
        // been ruled out.
        var (body, failure) = await ReadBodyAsync(context, _registry.Limits.MaxRegistrationBytes).ConfigureAwait(false);
        if (failure is not null)
        {
            return failure;
        }

        // A missing or unparsable Content-Type makes this false, so the body is then parsed as not
        // being a form.
        var isForm = MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type)
            && type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);
        var (registering, problem) = PushDocument.ParseRegistration(body!, isForm);
        if (problem is not null)
        {
            return Answer(StatusCodes.Status400BadRequest, PushDocument.Error(problem));
        }

        var registration = await _registry.RegisterAsync(registering!.AppId, registering.PlayerId, registering.Token).ConfigureAwait(false);
        return registration.Refused == PushRegistry.Refusal.Full
            ? Answer(StatusCodes.Status503ServiceUnavailable, PushDocument.Error("No more devices can be registered on this server for this app id."))
            : Answer(StatusCodes.Status200OK, PushDocument.Registered(registration.PlayerId!, registration.Token!));
    }

    private async Task<IResult> StreamAsync(HttpContext context)
    {
        var request = context.Request;
        // The Last-Event-ID header wins over the query parameter, which is consulted only when the
        // header is absent or repeated.
        var opening = _registry.OpenStream(Token(request), Single(request.Headers["Last-Event-ID"]) ?? Single(request.Query["last_event_id"]));
        switch (opening.Refused)
        {
            case PushRegistry.Refusal.UnknownToken:
                context.Response.Headers.WWWAuthenticate = "Bearer";
                return Answer(StatusCodes.Status401Unauthorized, PushDocument.Error("Unknown push token."));
            case PushRegistry.Refusal.Full:
                context.Response.Headers.RetryAfter = "5";
                return Answer(StatusCodes.Status503ServiceUnavailable, PushDocument.Error("Too many open streams; try again later."));
        }

        var stream = opening.Stream!;
        try
        {
            var response = context.Response;
            response.ContentType = "text/event-stream; charset=utf-8";
            response.Headers.CacheControl = "no-store";
            response.Headers["X-Accel-Buffering"] = "no";
            context.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
            // Whichever comes first ends the pump: the client disconnecting, the server stopping,
            // or the registry side cutting the stream.
            using var ending = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping, stream.Cut);
            await PumpAsync(response.Body, stream, ending.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
        }
        finally
        {
            // Runs however the pump ended, including on exceptions not caught above, so an ended
            // stream is always handed back to the registry.
            _registry.Close(stream);
        }

        // A stream cut for falling behind, or for a newer stream of its device, is dropped at once: the client
        // sees a broken connection and comes back with its Last-Event-ID.
        if (stream.Cut.IsCancellationRequested)
        {
            context.Abort();
        }

        return Results.Empty;
    }

    /// <summary>
    /// Returns when the queue is completed and drained; otherwise it leaves by exception, through
    /// cancellation of the ending token or a failed write, which StreamAsync absorbs.
    /// </summary>
    private async Task PumpAsync(Stream body, PushStream stream, CancellationToken ending)
    {
        await body.WriteAsync(Opened, ending).ConfigureAwait(false);
        // Flushing now sends the headers and the first comment, so the client sees an open stream
        // before any notification exists.
        await body.FlushAsync(ending).ConfigureAwait(false);
        var queue = stream.Queue;
        while (true)
        {
            bool more;
            // A new source per round restarts the timer, so a ping goes out only after a full
            // interval without a notification: at 15 seconds, one arriving after 10 puts the next
            // ping 15 seconds after its batch is written.
            using (var beat = CancellationTokenSource.CreateLinkedTokenSource(ending))
            {
                beat.CancelAfter(_registry.Limits.HeartbeatInterval);
                try
                {
                    // Waiting takes nothing from the queue, so a timer that fires here loses no
                    // notification.
                    more = await queue.WaitToReadAsync(beat.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!ending.IsCancellationRequested)
                {
                    // Written under the ending token, because the beat token is already cancelled
                    // at this point.
                    await body.WriteAsync(Heartbeat, ending).ConfigureAwait(false);
                    await body.FlushAsync(ending).ConfigureAwait(false);
                    continue;
                }
            }

            if (!more)
            {
                return;
            }

            // Everything queued goes out as one batch with one flush: with 7-4, 7-5 and 7-6
            // waiting, there are three writes and last ends as 7-6. A true wait with this single
            // reader means at least one read succeeds, so last is not None afterwards.
            var last = EventPosition.None;
            while (queue.TryRead(out var notification))
            {
                await body.WriteAsync(notification.EventBytes, ending).ConfigureAwait(false);
                last = notification.Position;
            }

            await body.FlushAsync(ending).ConfigureAwait(false);
            // Must follow the flush: if a write fails, the position stays behind and a later
            // stream may repeat notifications rather than skip them.
            _registry.MarkDelivered(stream, last);
        }
    }

    private async Task<IResult> NotifyAsync(HttpContext context)
    {
        var limits = _registry.Limits;
        var (body, failure) = await ReadBodyAsync(context, limits.MaxDocumentBytes).ConfigureAwait(false);
        if (failure is not null)
        {
            return failure;
        }

        var (post, problem) = PushDocument.ParsePost(body!, limits.MaxDevicesPerApp);
        if (problem is not null)
        {
            return Answer(StatusCodes.Status400BadRequest, PushDocument.Error(problem));
        }

        var delivery = await _registry.PostAsync(post!).ConfigureAwait(false);
        if (delivery.Refused == PushRegistry.Refusal.NoRecipient)
        {
            // Null player ids mean the post named no devices and went by app id alone, so the
            // message differs.
            var message = post!.PlayerIds is null
                ? "No device is registered for this app id."
                : "None of \"include_player_ids\" is a device registered" + (post.AppId is null ? "." : " for this app id.");
            return Answer(StatusCodes.Status400BadRequest, PushDocument.Error(message, delivery.InvalidPlayerIds));
        }

        return Answer(StatusCodes.Status200OK, PushDocument.Sent(delivery.NotificationId!, delivery.Recipients, delivery.InvalidPlayerIds));
    }

    /// <summary>
    /// Takes "bearer abc" as "abc", ignoring the scheme's case. A missing, repeated or non-Bearer
    /// Authorization header falls back to the token query parameter; the result is null if that is
    /// not given exactly once.
    /// </summary>
    private static string? Token(HttpRequest request)
    {
        var authorization = Single(request.Headers.Authorization);
        return authorization is not null && authorization.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)
            ? authorization["Bearer ".Length..].Trim()
            : Single(request.Query["token"]);
    }

    private static string? Single(Microsoft.Extensions.Primitives.StringValues values) => values.Count == 1 ? values[0] : null;

    /// <summary>
    /// Returns the whole body or a ready error answer, never both. The limit is inclusive: with
    /// 4096, a body of 4096 bytes passes and 4097 gets 413.
    /// </summary>
    private static async Task<(byte[]? Body, IResult? Failure)> ReadBodyAsync(HttpContext context, int maxBytes)
    {
        var request = context.Request;
        var tooLarge = Answer(StatusCodes.Status413PayloadTooLarge, PushDocument.Error($"Request body over {maxBytes} bytes."));
        // A chunked request has no Content-Length; the comparison with null is then false and the
        // checks below decide.
        if (request.ContentLength > maxBytes)
        {
            return (null, tooLarge);
        }

        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The feature turns read-only once reading has begun, and setting the limit then would
        // throw.
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = maxBytes;
        }

        using var buffer = new MemoryStream();
        try
        {
            await request.Body.CopyToAsync(buffer, context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, tooLarge);
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException or OperationCanceledException)
        {
            return (null, Answer(StatusCodes.Status400BadRequest, PushDocument.Error("The request body could not be read.")));
        }

        // Catches an oversized body when the server's own limit could not be set above.
        return buffer.Length > maxBytes ? (null, tooLarge) : (buffer.ToArray(), null);
    }

    private static IResult Answer(int status, byte[] json) => Results.Text(json, Json, status);
}
