/*
 * Keeps push devices and their pending notifications in memory and mirrors them to a JSON state
 * file. OpenAsync restores the file and starts a new run; RegisterAsync then issues device ids and
 * tokens. PostAsync puts a notification in each target's backlog and offers it to that device's
 * open streams, while OpenStream replays what the backlog still holds. MarkDelivered and Close
 * report back on a stream. The methods share indexes, a list of stored notifications and counters
 * guarded by one lock, and a change is made under that lock before a save is asked for.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;

namespace SkinServer.Push;

/// <summary>
/// The registered devices, their backlogs and their open streams, under one lock. Nothing done under the lock
/// waits: queueing to a stream never blocks, cutting a stream and saving happen after the lock is released.
/// </summary>
internal sealed class PushRegistry
{
    private readonly Lock _gate = new();
    /// <summary>
    /// The three indexes hold the same devices and are filled together in Add. Tokens are keyed by
    /// the hex of their hash, so the plain token is not kept here.
    /// </summary>
    private readonly Dictionary<string, PushDevice> _byPlayer = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PushDevice> _byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<PushDevice>> _byApp = new(StringComparer.Ordinal);
    /// <summary>
    /// Ordered by rising position, so the first entry is the oldest and is dropped first. After a
    /// post or a restore, an entry stays only while some device's backlog holds it.
    /// </summary>
    private readonly LinkedList<PushNotification> _stored = new();
    private readonly PushLimits _limits;
    private readonly PushStateFile _file;
    private long _run;
    private long _sequence;
    /// <summary>
    /// Counts opened streams until Close is called for them, so a stream that was cut or evicted
    /// still takes a place until then.
    /// </summary>
    private int _streams;

    private PushRegistry(PushLimits limits, PushStateFile file)
    {
        _limits = limits;
        _file = file;
    }

    public enum Refusal
    {
        None,
        Full,
        UnknownToken,
        NoRecipient,
    }

    public readonly record struct Registration(string? PlayerId, string? Token, Refusal Refused);

    /// <summary>
    /// NotificationId is null when the post is refused; InvalidPlayerIds is filled in either case.
    /// </summary>
    public readonly record struct Delivery(string? NotificationId, int Recipients, IReadOnlyList<string> InvalidPlayerIds, Refusal Refused);

    public readonly record struct Opening(PushStream? Stream, Refusal Refused);

    public PushLimits Limits => _limits;

    /// <summary>Reads the stored state and stores it back with the next run number before the server listens.</summary>
    public static async Task<PushRegistry> OpenAsync(string path, PushLimits limits, Action<string> log)
    {
        limits.Validate();
        var registry = new PushRegistry(limits, new PushStateFile(path, log));
        using (var stored = registry._file.Read())
        {
            if (stored is not null)
            {
                registry.Restore(stored.RootElement);
            }
        }

        // Positions pair the run with the sequence, so a new run keeps new ids distinct from ids
        // that were sent earlier but whose sequence never reached the disk.
        registry._run++;
        await registry.SaveAsync().ConfigureAwait(false);
        return registry;
    }

    /// <summary>
    /// A device that presents its player id and token again keeps them; anything else gets new ones, since a
    /// device whose ids this server does not know (a wiped content folder, another server) must still get through.
    /// </summary>
    public async Task<Registration> RegisterAsync(string appId, string? playerId, string? token)
    {
        Registration answer;
        lock (_gate)
        {
            // All three must match: a known player id, the same app and the right token. Nothing
            // changes in that case, so the method returns without a save.
            if (playerId is not null && token is not null && _byPlayer.TryGetValue(playerId, out var known)
                && known.AppId == appId && known.TokenMatches(PushDevice.HashToken(token)))
            {
                return new Registration(known.PlayerId, token, Refusal.None);
            }

            var ofApp = _byApp.GetValueOrDefault(appId);
            // For an app without devices ofApp is null, and comparing a null count gives false, so
            // only the overall limit can refuse its first device.
            if (_byPlayer.Count >= _limits.MaxDevices || ofApp?.Count >= _limits.MaxDevicesPerApp)
            {
                return new Registration(null, null, Refusal.Full);
            }

            // The plain token exists only here and in the answer; the device keeps its hash, so a
            // lost token cannot be read back and the device has to register anew.
            var newToken = Base64Url(RandomNumberGenerator.GetBytes(32));
            var device = new PushDevice(Guid.NewGuid().ToString("D"), appId, PushDevice.HashToken(newToken));
            Add(device);
            answer = new Registration(device.PlayerId, newToken, Refusal.None);
        }

        // Awaited before answering, so the ids are handed out only after the write was tried. It
        // comes after the lock because an await is not allowed inside one.
        await SaveAsync().ConfigureAwait(false);
        return answer;
    }

    /// <summary>
    /// Queues a notification for the player ids given, or for every device of the app id without them. Without an
    /// app id the first registered player id names the app, and player ids of other apps count as invalid.
    /// </summary>
    public async Task<Delivery> PostAsync(PushDocument.Post post)
    {
        var cut = new List<PushStream>();
        var invalid = new List<string>();
        PushNotification notification;
        int recipients;
        lock (_gate)
        {
            var targets = new List<PushDevice>();
            var appId = post.AppId;
            if (post.PlayerIds is null)
            {
                // A post without player ids must carry an app id, since a null key makes the
                // lookup throw. An app without devices yields no targets.
                targets.AddRange(_byApp.GetValueOrDefault(appId!) ?? []);
            }
            else
            {
                foreach (var playerId in post.PlayerIds)
                {
                    // The first known id fixes the app, and later ids are held to it. With A and C
                    // in one app and B in another, the ids A, B, C give targets A and C and put B
                    // among the invalid ones. Unknown ids ahead of A are invalid too but do not
                    // fix the app.
                    if (_byPlayer.TryGetValue(playerId, out var device) && (appId is null || appId == device.AppId))
                    {
                        appId = device.AppId;
                        targets.Add(device);
                    }
                    else
                    {
                        invalid.Add(playerId);
                    }
                }
            }

            // Returns before a sequence number is taken or anything is stored, so a refused post
            // leaves the state as it was.
            if (targets.Count == 0)
            {
                return new Delivery(null, 0, invalid, Refusal.NoRecipient);
            }

            // The sequence rises under the same lock that appends to the stored list, which keeps
            // that list in position order.
            notification = new PushNotification(new EventPosition(_run, ++_sequence), Guid.NewGuid().ToString("D"), appId!, post.Title, post.Body, post.DataJson);
            notification.Node = _stored.AddLast(notification);
            foreach (var device in targets)
            {
                Enqueue(device, notification);
                foreach (var stream in device.Streams)
                {
                    // A refused offer loses nothing by itself: the notification is already in the
                    // backlog, from which OpenStream can queue it when the device connects again.
                    if (!stream.Offer(notification))
                    {
                        cut.Add(stream);
                    }
                }

                // Done after the loop, because removing from the list while it is being enumerated
                // would throw.
                device.Streams.RemoveAll(cut.Contains);
            }

            // Drops the oldest first, also from the backlogs of devices that have not received
            // them yet.
            while (_stored.Count > _limits.MaxStoredNotifications)
            {
                Forget(_stored.First!.Value);
            }

            // Counts the targets queued for, whether or not they have a stream open.
            recipients = targets.Count;
        }

        foreach (var stream in cut)
        {
            stream.CutOff();
        }

        await SaveAsync().ConfigureAwait(false);
        return new Delivery(notification.Id, recipients, invalid, Refusal.None);
    }

    /// <summary>
    /// Opens a stream for the device of the token, queueing what it missed: the backlog after the Last-Event-ID
    /// it sent, or without a readable one after what was last written to it.
    /// </summary>
    public Opening OpenStream(string? token, string? lastEventId)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256)
        {
            return new Opening(null, Refusal.UnknownToken);
        }

        var hash = PushDevice.HashToken(token);
        PushStream stream;
        PushStream? evicted = null;
        lock (_gate)
        {
            // The lookup is by the token's hash, so its timing tells nothing about the token itself.
            if (!_byToken.TryGetValue(Convert.ToHexString(hash), out var device) || !device.TokenMatches(hash))
            {
                return new Opening(null, Refusal.UnknownToken);
            }

            if (_streams >= _limits.MaxStreams)
            {
                return new Opening(null, Refusal.Full);
            }

            // With positions 5, 6 and 7 of one run in the backlog, a Last-Event-ID naming 5 queues
            // 6 and 7. An unreadable or missing one falls back to the delivered position.
            var after = EventPosition.TryParse(lastEventId, out var given) ? given : device.Delivered;
            // The backlog holds at most BacklogPerDevice entries, so the replay below fits and its
            // Offer results need no check. With limits of 50 and 10 the queue takes 60, leaving at
            // least 10 places for new posts.
            stream = new PushStream(device, _limits.BacklogPerDevice + _limits.StreamQueueLength);
            foreach (var missed in device.Backlog)
            {
                if (missed.Position > after)
                {
                    stream.Offer(missed);
                }
            }

            // Added under the same lock as the replay, so no post can fall between the two and be
            // missed or queued twice.
            device.Streams.Add(stream);
            _streams++;
            // Streams are appended, so index 0 is the oldest. One is added at a time, so removing
            // one is enough to get back to the limit.
            if (device.Streams.Count > _limits.MaxStreamsPerDevice)
            {
                evicted = device.Streams[0];
                device.Streams.RemoveAt(0);
            }
        }

        evicted?.CutOff();
        return new Opening(stream, Refusal.None);
    }

    /// <summary>
    /// Moves the position forward only, since several streams of one device may report out of
    /// order. It does not save: the new position reaches the disk with the next save, and until
    /// then a restart would bring back the older one.
    /// </summary>
    public void MarkDelivered(PushStream stream, EventPosition position)
    {
        lock (_gate)
        {
            if (position > stream.Device.Delivered)
            {
                stream.Device.Delivered = position;
            }
        }
    }

    /// <summary>
    /// Must be called exactly once for each stream that OpenStream returned, including those cut or
    /// evicted. Remove does nothing for a stream already taken off the list, but the count goes
    /// down on each call.
    /// </summary>
    public void Close(PushStream stream)
    {
        lock (_gate)
        {
            stream.Device.Streams.Remove(stream);
            _streams--;
        }
    }

    /// <summary>
    /// Passes the method, not its result: the snapshot is taken when the write's turn comes, so it
    /// also covers changes made while waiting.
    /// </summary>
    public Task SaveAsync() => _file.SaveAsync(Snapshot);

    /// <summary>
    /// The player id and token hash must be new, as Dictionary.Add throws on a repeat. The token
    /// key is the uppercase hex of Convert.ToHexString, the form OpenStream looks up. Callers hold
    /// the lock, except during the restore, when no one else has the registry yet.
    /// </summary>
    private void Add(PushDevice device)
    {
        _byPlayer.Add(device.PlayerId, device);
        _byToken.Add(Convert.ToHexString(device.TokenHash), device);
        if (!_byApp.TryGetValue(device.AppId, out var ofApp))
        {
            _byApp.Add(device.AppId, ofApp = []);
        }

        ofApp.Add(device);
    }

    /// <summary>
    /// Keeps Backlog and Holders mirrored, and needs Node to be set already. With a limit of 3 and
    /// a backlog of 4, 5, 6, adding 7 drops 4, which also leaves the stored list if no other device
    /// holds it.
    /// </summary>
    private void Enqueue(PushDevice device, PushNotification notification)
    {
        device.Backlog.Add(notification);
        notification.Holders.Add(device);
        if (device.Backlog.Count > _limits.BacklogPerDevice)
        {
            var oldest = device.Backlog[0];
            device.Backlog.RemoveAt(0);
            oldest.Holders.Remove(device);
            if (oldest.Holders.Count == 0)
            {
                _stored.Remove(oldest.Node!);
            }
        }
    }

    /// <summary>
    /// Takes the notification out of all backlogs that hold it. Streams that already queued it keep
    /// their reference and can still send it.
    /// </summary>
    private void Forget(PushNotification notification)
    {
        foreach (var holder in notification.Holders)
        {
            holder.Backlog.Remove(notification);
        }

        notification.Holders.Clear();
        _stored.Remove(notification.Node!);
    }

    private byte[] Snapshot()
    {
        var buffer = new ArrayBufferWriter<byte>();
        lock (_gate)
        {
            // Disposed at the end of the lock block, which flushes the writer; the buffer is
            // complete only after that, so it is read outside the block.
            using var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteNumber("run", _run);
            json.WriteNumber("sequence", _sequence);
            json.WriteStartArray("notifications");
            foreach (var notification in _stored)
            {
                json.WriteStartObject();
                json.WriteString("event_id", notification.Position.ToString());
                notification.WriteMembers(json);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteStartArray("devices");
            foreach (var device in _byPlayer.Values)
            {
                json.WriteStartObject();
                json.WriteString("player_id", device.PlayerId);
                json.WriteString("app_id", device.AppId);
                json.WriteString("token_sha256", Convert.ToHexString(device.TokenHash));
                json.WriteString("delivered", device.Delivered.ToString());
                json.WriteStartArray("backlog");
                foreach (var notification in device.Backlog)
                {
                    // Backlogs store positions only; the content is written once above, and
                    // Restore joins the two again by position.
                    json.WriteStringValue(notification.Position.ToString());
                }

                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    // Whatever in the file does not hold together is left out; the limits of this start apply to what is kept.
    private void Restore(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        _run = Number(root, "run");
        _sequence = Number(root, "sequence");
        var notifications = new Dictionary<EventPosition, PushNotification>();
        foreach (var entry in Array(root, "notifications"))
        {
            // Text returns null for an entry that is not an object, so the TryGetProperty calls
            // further on, which would throw on one, are not reached.
            if (EventPosition.TryParse(Text(entry, "event_id"), out var position)
                && Text(entry, "notification_id") is { } id
                && Text(entry, "app_id") is { } appId && PushDocument.IsAppId(appId)
                && Text(entry, "body") is { } body
                && entry.TryGetProperty("title", out var title) && title.ValueKind is JsonValueKind.String or JsonValueKind.Null
                && entry.TryGetProperty("additional_data", out var data) && data.ValueKind is JsonValueKind.Object or JsonValueKind.Null)
            {
                // The first entry with a given position wins. The counters are then raised to at
                // least the highest values seen, in case the stored ones are missing or lower.
                notifications.TryAdd(position, new PushNotification(position, id, appId, title.GetString(), body, data.ValueKind == JsonValueKind.Null ? null : data.GetRawText()));
                _run = Math.Max(_run, position.Run);
                _sequence = Math.Max(_sequence, position.Sequence);
            }
        }

        foreach (var notification in notifications.Values.OrderBy(n => n.Position))
        {
            notification.Node = _stored.AddLast(notification);
        }

        foreach (var entry in Array(root, "devices"))
        {
            // A device is skipped if its ids are malformed or repeated, or if a limit is reached,
            // so earlier entries win. The 64 hex digits make 32 bytes, and checking them first
            // keeps Convert.FromHexString from throwing.
            if (Text(entry, "player_id") is not { Length: > 0 and <= 64 } playerId || _byPlayer.ContainsKey(playerId)
                || Text(entry, "app_id") is not { } appId || !PushDocument.IsAppId(appId)
                || Text(entry, "token_sha256") is not { Length: 64 } hex || !IsHex(hex) || _byToken.ContainsKey(hex)
                || _byPlayer.Count >= _limits.MaxDevices || _byApp.GetValueOrDefault(appId)?.Count >= _limits.MaxDevicesPerApp)
            {
                continue;
            }

            var device = new PushDevice(playerId, appId, Convert.FromHexString(hex))
            {
                Delivered = EventPosition.TryParse(Text(entry, "delivered"), out var delivered) ? delivered : EventPosition.None,
            };
            Add(device);
            // Positions without a restored notification, or with one of another app, fall away.
            // Distinct prevents a double entry, and the order lets Enqueue drop the oldest when
            // the limit is now lower: with 3 allowed, a stored backlog of 5 keeps its last 3.
            var held = Array(entry, "backlog")
                .Select(e => EventPosition.TryParse(e.ValueKind == JsonValueKind.String ? e.GetString() : null, out var position) ? notifications.GetValueOrDefault(position) : null)
                .OfType<PushNotification>()
                .Where(n => n.AppId == appId)
                .Distinct()
                .OrderBy(n => n.Position);
            foreach (var notification in held)
            {
                Enqueue(device, notification);
            }
        }

        // Enqueue only removes notifications that lose their last holder, so those that never got
        // one are removed here. ToList is needed because the list changes during the loop.
        foreach (var orphan in _stored.Where(n => n.Holders.Count == 0).ToList())
        {
            _stored.Remove(orphan.Node!);
        }

        while (_stored.Count > _limits.MaxStoredNotifications)
        {
            Forget(_stored.First!.Value);
        }
    }

    /// <summary>
    /// Makes the token URL-safe: 32 bytes give 44 Base64 characters, of which the last is padding,
    /// so 43 remain.
    /// </summary>
    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Accepts both letter cases, and also an empty text, so the caller checks the length itself.
    /// </summary>
    private static bool IsHex(string text) => text.All(char.IsAsciiHexDigit);

    /// <summary>
    /// Gives 0 for a value that is missing, negative, fractional or too large for a long. The
    /// element must be an object, which Restore checks first.
    /// </summary>
    private static long Number(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number) && number >= 0 ? number : 0;

    private static string? Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static IEnumerable<JsonElement> Array(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : [];
}
