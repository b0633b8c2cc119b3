/*
 * Lets a test see what the code under test sends to the desktop's notification service and play
 * the user's reaction to it. StartAsync connects to the given bus and takes the service name; from
 * then on HandleMethodAsync answers incoming calls. Each Notify call gets a fresh id, is answered,
 * and is queued as a record that NextAsync hands to the test. The test passes that record's Id to
 * EmitActionInvoked or EmitClosed, which send their signals through the shared Emit.
 */
using System.Threading.Channels;
using Tmds.DBus.Protocol;

namespace SkinBrowser.Tests.Platform;

/// <summary>What a Notify call carried, and who sent it.</summary>
public sealed record ReceivedNotification(
    uint Id, string Sender, string AppName, uint ReplacesId, string Icon, string Summary, string Body,
    string[] Actions, IReadOnlyCollection<string> HintNames, int Timeout);

/// <summary>
/// A notification service on a test's bus: owns org.freedesktop.Notifications, answers the four methods of
/// the interface, records every notification and emits the signals a user's click or dismissal would.
/// </summary>
public sealed class TestNotificationServer : IPathMethodHandler, IDisposable
{
    public const string Name = "skin-test-server";
    private const string Interface = "org.freedesktop.Notifications";

    private readonly DBusConnection _connection;
    /// <summary>
    /// Returned as given to StartAsync, so a test decides which features the client believes the
    /// server has; no arguments give an empty list.
    /// </summary>
    private readonly string[] _capabilities;
    private readonly Channel<ReceivedNotification> _received = Channel.CreateUnbounded<ReceivedNotification>();
    /// <summary>
    /// Id of the latest notification, raised before use, so the first one gets 1 and 0 is not
    /// handed out at the start.
    /// </summary>
    private uint _lastId;

    private TestNotificationServer(DBusConnection connection, string[] capabilities)
    {
        _connection = connection;
        _capabilities = capabilities;
    }

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public static async Task<TestNotificationServer> StartAsync(string busAddress, params string[] capabilities)
    {
        var connection = new DBusConnection(new DBusConnectionOptions(busAddress) { AutoConnect = false });
        await connection.ConnectAsync();
        var server = new TestNotificationServer(connection, capabilities);
        // Registered before the name is requested, so no client can reach the name while the
        // object behind it is still missing.
        connection.AddMethodHandler(server);
        Assert.True(await connection.TryRequestNameAsync(Interface, RequestNameOptions.None), "the test server got the service name");
        return server;
    }

    /// <summary>The next notification that arrived, in order; fails the test instead of hanging when none comes.</summary>
    public Task<ReceivedNotification> NextAsync() => _received.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));

    public void EmitActionInvoked(uint id, string action) => Emit(_connection, null, "ActionInvoked", id, action);

    /// <summary>
    /// Reason 2 is the interface's code for a notification the user dismissed; a CloseNotification
    /// call is answered with 3 instead.
    /// </summary>
    public void EmitClosed(uint id) => Emit(_connection, null, "NotificationClosed", id, reason: 2);

    /// <summary>Sends one of the interface's signals from any connection, to everyone or to one client.</summary>
    public static void Emit(DBusConnection from, string? destination, string member, uint id, string? action = null, uint reason = 0)
    {
        using var writer = from.GetMessageWriter();
        // The signature must match the writes below: id 3 with action "open" is "us", id 3 with
        // reason 2 is "uu".
        writer.WriteSignalHeader(destination, "/org/freedesktop/Notifications", Interface, member, action is null ? "uu" : "us");
        writer.WriteUInt32(id);
        if (action is null)
        {
            writer.WriteUInt32(reason);
        }
        else
        {
            writer.WriteString(action);
        }
        Assert.True(from.TrySendMessage(writer.CreateMessage()), "the signal was sent");
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != Interface)
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        switch (request.MemberAsString)
        {
            case "GetCapabilities":
            {
                using var writer = context.CreateReplyWriter("as");
                writer.WriteArray(_capabilities);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "GetServerInformation":
            {
                using var writer = context.CreateReplyWriter("ssss");
                writer.WriteString(Name);
                writer.WriteString("tests");
                writer.WriteString("1.0");
                writer.WriteString("1.2");
                context.Reply(writer.CreateMessage());
                break;
            }
            case "Notify":
            {
                // The reads follow the argument order of Notify; leaving one out or swapping two
                // would misread everything after it.
                var reader = request.GetBodyReader();
                var appName = reader.ReadString();
                var replacesId = reader.ReadUInt32();
                var icon = reader.ReadString();
                var summary = reader.ReadString();
                var body = reader.ReadString();
                var actions = reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue();
                var timeout = reader.ReadInt32();
                // A new id is given even when replacesId names an earlier notification; the record
                // keeps replacesId for the test to check.
                var id = ++_lastId;
                using (var writer = context.CreateReplyWriter("u"))
                {
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                }
                // Queued after the reply, so signals a test emits once it has the record follow
                // the reply that told the client the id.
                _received.Writer.TryWrite(new ReceivedNotification(
                    id, request.SenderAsString ?? "", appName, replacesId, icon, summary, body, actions, hints.Keys, timeout));
                break;
            }
            case "CloseNotification":
            {
                // Signal first: a caller that has the reply knows the signal is out.
                Emit(_connection, null, "NotificationClosed", request.GetBodyReader().ReadUInt32(), reason: 3);
                // The null signature makes a reply without a body, since CloseNotification returns
                // nothing.
                using (var writer = context.CreateReplyWriter(null))
                {
                    context.Reply(writer.CreateMessage());
                }
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    public void Dispose() => _connection.Dispose();
}
