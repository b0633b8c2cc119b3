/*
 * Plays the part of the user and the desktop's file dialog, so a test can drive code that opens
 * files through the portal over a real bus. A test calls StartAsync, sets Answer, lets the code
 * under test call OpenFile, and reads with NextAsync what that call carried. HandleMethodAsync
 * does the whole exchange in one pass: it parses the request, replies with a handle, sends the
 * Response signal and then queues the record. Answer is read during the call, so it has to be set
 * beforehand.
 */
using System.Threading.Channels;
using Tmds.DBus.Protocol;

namespace SkinBrowser.Tests.Platform;

/// <summary>What an OpenFile call carried.</summary>
public sealed record FileDialogRequest(string Sender, string Title, string HandleToken, string[] FilterNames, (uint Kind, string Rule)[] Rules);

/// <summary>
/// A desktop portal with a file chooser on a test's bus: owns org.freedesktop.portal.Desktop, answers OpenFile
/// with the request object the caller's handle token names, and then sends that request's Response signal with
/// the answer the test gave (a file, or the user cancelling), as a portal does once the user has chosen.
/// </summary>
public sealed class TestFilePortal : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;
    private readonly Channel<FileDialogRequest> _requests = Channel.CreateUnbounded<FileDialogRequest>();

    private TestFilePortal(DBusConnection connection)
    {
        _connection = connection;
    }

    public string Path => "/org/freedesktop/portal/desktop";

    public bool HandlesChildPaths => false;

    /// <summary>The file the next dialog answers with; none answers as the user cancelling.</summary>
    public string? Answer { get; set; }

    public static async Task<TestFilePortal> StartAsync(string busAddress)
    {
        var connection = new DBusConnection(new DBusConnectionOptions(busAddress) { AutoConnect = false });
        await connection.ConnectAsync();
        var portal = new TestFilePortal(connection);
        // The handler is in place before the name is requested, so a client that finds the name on
        // the bus also finds the object answering.
        connection.AddMethodHandler(portal);
        Assert.True(await connection.TryRequestNameAsync("org.freedesktop.portal.Desktop", RequestNameOptions.None), "the test portal got the service name");
        return portal;
    }

    /// <summary>
    /// Requests come out in call order. When none arrives within ten seconds the wait throws
    /// TimeoutException, so the test fails instead of hanging.
    /// </summary>
    public Task<FileDialogRequest> NextAsync() => _requests.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.portal.FileChooser" || request.MemberAsString != "OpenFile" || request.SignatureAsString != "ssa{sv}")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        var reader = request.GetBodyReader();
        // Body values have to be read in signature order; this string is read just to move on to
        // the title.
        reader.ReadString();
        var title = reader.ReadString();
        var options = reader.ReadDictionaryOfStringToVariantValue();
        var token = options.TryGetValue("handle_token", out var t) ? t.GetString() : "t1";
        // A sender of :1.42 becomes 1_42, so with token t1 the handle ends in /request/1_42/t1.
        var sender = (request.SenderAsString ?? "").TrimStart(':').Replace('.', '_');
        var handle = $"{Path}/request/{sender}/{token}";
        var names = new List<string>();
        var rules = new List<(uint, string)>();
        if (options.TryGetValue("filters", out var filters))
        {
            for (var i = 0; i < filters.Count; i++)
            {
                var filter = filters.GetItem(i);
                names.Add(filter.GetItem(0).GetString());
                var list = filter.GetItem(1);
                for (var j = 0; j < list.Count; j++)
                {
                    // The rules of all filters go into one flat list, so the record does not tell
                    // which filter a rule came from.
                    rules.Add((list.GetItem(j).GetItem(0).GetUInt32(), list.GetItem(j).GetItem(1).GetString()));
                }
            }
        }
        using (var writer = context.CreateReplyWriter("o"))
        {
            writer.WriteObjectPath(handle);
            context.Reply(writer.CreateMessage());
        }
        // The reply is sent before the signal, and the record is queued last: a test that holds
        // the record knows the response is out.
        SendResponse(handle, Answer);
        _requests.Writer.TryWrite(new FileDialogRequest(request.SenderAsString ?? "", title, token, [.. names], [.. rules]));
        return ValueTask.CompletedTask;
    }

    private void SendResponse(string handle, string? file)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteSignalHeader(null, handle, "org.freedesktop.portal.Request", "Response", "ua{sv}");
        // Code 0 comes with a uris entry; code 1, for a cancelled dialog, comes with an empty
        // dictionary.
        writer.WriteUInt32(file is null ? 1u : 0u);
        var results = writer.WriteDictionaryStart();
        if (file is not null)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("uris");
            writer.WriteSignature("as");
            writer.WriteArray(new[] { new Uri(file).AbsoluteUri });
        }
        writer.WriteDictionaryEnd(results);
        Assert.True(_connection.TrySendMessage(writer.CreateMessage()), "the response was sent");
    }

    public void Dispose() => _connection.Dispose();
}
