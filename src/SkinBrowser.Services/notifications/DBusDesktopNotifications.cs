using System.Collections.Concurrent;
using System.Threading.Channels;
using Tmds.DBus.Protocol;

namespace SkinBrowser.Platform.Notifications;

/// <summary>
/// Desktop notifications through the freedesktop notifications service (org.freedesktop.Notifications) on a
/// D-Bus session bus. The connection, the probe and every Notify run on background tasks; the bus's replies
/// and signals are handled on the connection's own reader and reach the main thread only through
/// <see cref="Pump"/>. Without a bus or a service, one line is logged, the status is Denied for good and
/// <see cref="Show"/> does nothing.
/// </summary>
public sealed class DBusDesktopNotifications : IDesktopNotifications
{
    /// <summary>The name the service shows the notifications under.</summary>
    public const string AppName = "Skin Browser";

    private const string ServiceName = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";

    // Outside text is cut, not trusted to be short: a message over the bus's size limit costs the connection.
    private const int MaxTitleLength = 200;
    private const int MaxBodyLength = 4000;

    private readonly string? _busAddress;
    private readonly Action<string> _log;
    private readonly ConcurrentQueue<Action> _forMainThread = new();
    private readonly Channel<Outgoing> _outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });

    // The ids the service gave this instance's notifications, with their tokens and the unique bus name of the
    // service that gave them: a signal counts only for one of these ids, and only from that sender.
    private readonly ConcurrentDictionary<uint, (string Token, string Sender)> _shown = new();

    private readonly Lock _gate = new();
    private DBusConnection? _connection;
    private bool _disposed;
    private int _denied;
    private Task<DesktopNotificationStatus>? _probe;

    // Set by the probe before its task completes and read only by the sender, which starts after it.
    private bool _escapeBody;

    /// <summary>Uses the session bus that DBUS_SESSION_BUS_ADDRESS names (none when it is unset).</summary>
    /// <param name="log">Receives the line that says why notifications are off, from <see cref="Pump"/>.</param>
    public DBusDesktopNotifications(Action<string> log)
        : this(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), log)
    {
    }

    /// <param name="busAddress">A D-Bus address such as "unix:path=/run/user/1000/bus"; null or empty for none.</param>
    /// <param name="log">Receives the line that says why notifications are off, from <see cref="Pump"/>.</param>
    public DBusDesktopNotifications(string? busAddress, Action<string> log)
    {
        _busAddress = busAddress;
        _log = log;
    }

    public DesktopNotificationStatus Status { get; private set; }

    public NotificationServer? Server { get; private set; }

    public event Action<DesktopNotificationStatus>? StatusChanged;

    public event Action<NotificationClick>? Opened;

    public Task<DesktopNotificationStatus> ProbeAsync()
    {
        if (_probe is null)
        {
            var probe = Task.Run(ConnectAsync);
            _ = Task.Run(() => SendQueuedAsync(probe));
            _probe = probe;
        }
        return _probe;
    }

    public void Show(string token, string title, string body, string actionLabel)
    {
        ProbeAsync();
        // Refused once denied: the outbox is closed then, so nothing piles up.
        _outbox.Writer.TryWrite(new Outgoing(token, title, body, actionLabel));
    }

    public void Pump()
    {
        while (_forMainThread.TryDequeue(out var work))
        {
            work();
        }
    }

    public void Dispose()
    {
        DBusConnection? connection;
        lock (_gate)
        {
            _disposed = true;
            connection = _connection;
        }
        _outbox.Writer.TryComplete();
        connection?.Dispose();
    }

    private async Task<DesktopNotificationStatus> ConnectAsync()
    {
        if (string.IsNullOrEmpty(_busAddress))
        {
            return Deny("Desktop notifications are off: DBUS_SESSION_BUS_ADDRESS names no session bus");
        }
        DBusConnection? connection = null;
        // Whatever the bus does (no socket, refused authentication, a garbled address), the app goes on.
        try
        {
            connection = new DBusConnection(new DBusConnectionOptions(_busAddress) { AutoConnect = false });
            lock (_gate)
            {
                if (_disposed)
                {
                    connection.Dispose();
                    return DesktopNotificationStatus.Denied;
                }
                _connection = connection;
            }
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            connection?.Dispose();
            return Deny($"Desktop notifications are off: the session bus does not answer ({e.Message})");
        }
        try
        {
            // Watched before the first Notify, so that no click can arrive unwatched. The handlers run on the
            // connection's reader, in the order of the messages, after the reply that made the id known.
            await connection.WatchSignalAsync(ServiceName, ObjectPath, Interface, "ActionInvoked",
                ReadIdAndText, OnActionInvoked, ObserverFlags.None, emitOnCapturedContext: false).ConfigureAwait(false);
            await connection.WatchSignalAsync(ServiceName, ObjectPath, Interface, "NotificationClosed",
                ReadIdAndText, OnClosed, ObserverFlags.None, emitOnCapturedContext: false).ConfigureAwait(false);
            var server = await connection.CallMethodAsync(CreateCall(connection, "GetServerInformation"),
                static (message, _) =>
                {
                    var reader = message.GetBodyReader();
                    return new NotificationServer(reader.ReadString(), reader.ReadString(), reader.ReadString(), []);
                }).ConfigureAwait(false);
            var capabilities = await connection.CallMethodAsync(CreateCall(connection, "GetCapabilities"),
                static (message, _) => message.GetBodyReader().ReadArrayOfString()).ConfigureAwait(false);
            server = server with { Capabilities = capabilities };
            _escapeBody = server.RendersBodyMarkup;
            _forMainThread.Enqueue(() => SetStatus(DesktopNotificationStatus.Authorized, server));
            return DesktopNotificationStatus.Authorized;
        }
        catch (Exception e)
        {
            connection.Dispose();
            return Deny($"Desktop notifications are off: no notification service answers on the session bus ({e.Message})");
        }
    }

    private async Task SendQueuedAsync(Task<DesktopNotificationStatus> probe)
    {
        if (await probe.ConfigureAwait(false) != DesktopNotificationStatus.Authorized)
        {
            return;
        }
        await foreach (var outgoing in _outbox.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            var connection = _connection!;
            try
            {
                await connection.CallMethodAsync(CreateNotify(connection, outgoing), RememberShown, outgoing.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A service that answered the probe and then fails has gone (or the bus has): treated like none.
                Deny($"Desktop notifications are off: the notification service stopped answering ({e.Message})");
                return;
            }
        }
    }

    private MessageBuffer CreateNotify(DBusConnection connection, Outgoing outgoing)
    {
        var body = Clean(outgoing.Body, MaxBodyLength);
        if (_escapeBody)
        {
            body = body.Replace("&", "&amp;", StringComparison.Ordinal)
                .Replace("<", "&lt;", StringComparison.Ordinal)
                .Replace(">", "&gt;", StringComparison.Ordinal);
        }
        var label = Clean(outgoing.ActionLabel, MaxTitleLength);
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, Interface, "Notify", "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        // No icon, and no hints: an image path or address never comes from the notification's outside text.
        writer.WriteString("");
        // The summary is plain text to every service (markup is a body capability), so it is never escaped.
        writer.WriteString(Clean(outgoing.Title, MaxTitleLength));
        writer.WriteString(body);
        // One action, the default: services that show buttons show it as the one button, the others open it on
        // a click on the notification.
        writer.WriteArray(new[] { IDesktopNotifications.DefaultAction, label });
        writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private static MessageBuffer CreateCall(DBusConnection connection, string member)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, Interface, member);
        return writer.CreateMessage();
    }

    // Runs on the connection's reader before it reads the next message, so the id is known before any signal
    // about it is handled, however quickly the user clicks.
    private uint RememberShown(Message reply, object? token)
    {
        var id = reply.GetBodyReader().ReadUInt32();
        _shown[id] = ((string)token!, reply.SenderAsString ?? "");
        return id;
    }

    // Both signals start with the id; a signal of another shape (which only a misbehaving client sends) reads as
    // id 0, which no notification has, instead of failing the reader and with it the connection.
    private static (uint Id, string Text, string Sender) ReadIdAndText(Message message, object? state)
    {
        var reader = message.GetBodyReader();
        return message.SignatureAsString switch
        {
            "us" => (reader.ReadUInt32(), reader.ReadString(), message.SenderAsString ?? ""),
            "uu" => (reader.ReadUInt32(), "", message.SenderAsString ?? ""),
            _ => (0, "", ""),
        };
    }

    private void OnActionInvoked(Notification<(uint Id, string Text, string Sender)> signal)
    {
        if (!signal.HasValue)
        {
            return;
        }
        var (id, action, sender) = signal.Value;
        // Clicks on every app's notifications reach every client that listens: only this instance's count.
        if (action == IDesktopNotifications.DefaultAction
            && _shown.TryGetValue(id, out var shown) && shown.Sender == sender && _shown.TryRemove(id, out _))
        {
            var click = new NotificationClick(shown.Token, action);
            _forMainThread.Enqueue(() => Opened?.Invoke(click));
        }
    }

    private void OnClosed(Notification<(uint Id, string Text, string Sender)> signal)
    {
        if (signal.HasValue && _shown.TryGetValue(signal.Value.Id, out var shown) && shown.Sender == signal.Value.Sender)
        {
            _shown.TryRemove(signal.Value.Id, out _);
        }
    }

    private DesktopNotificationStatus Deny(string line)
    {
        if (Interlocked.Exchange(ref _denied, 1) == 0)
        {
            _outbox.Writer.TryComplete();
            lock (_gate)
            {
                if (_disposed)
                {
                    return DesktopNotificationStatus.Denied;
                }
            }
            _forMainThread.Enqueue(() =>
            {
                _log(line);
                SetStatus(DesktopNotificationStatus.Denied, null);
            });
        }
        return DesktopNotificationStatus.Denied;
    }

    private void SetStatus(DesktopNotificationStatus status, NotificationServer? server)
    {
        if (Status != status)
        {
            Status = status;
            Server = server;
            StatusChanged?.Invoke(status);
        }
    }

    // A NUL is not allowed in a D-Bus string: the bus would drop the connection over it.
    private static string Clean(string text, int maxLength)
    {
        text = text.Replace("\0", "", StringComparison.Ordinal);
        if (text.Length <= maxLength)
        {
            return text;
        }
        var cut = char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength;
        return text[..cut] + "…";
    }

    private readonly record struct Outgoing(string Token, string Title, string Body, string ActionLabel);
}
