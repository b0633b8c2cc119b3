using Tmds.DBus.Protocol;

namespace SkinBrowser.Platform.Files;

/// <summary>
/// The desktop portal's file dialog (org.freedesktop.portal.FileChooser on org.freedesktop.portal.Desktop, on
/// the session bus): OpenFile returns a request object at once and the user's answer comes later as that
/// request's Response signal. The signal is watched before the call, on the request path the portal will use
/// for our handle token, so an answer can never arrive unwatched.
/// </summary>
public sealed class PortalFileChooser
{
    public const string ServiceName = "org.freedesktop.portal.Desktop";
    public const string ObjectPath = "/org/freedesktop/portal/desktop";
    public const string Interface = "org.freedesktop.portal.FileChooser";
    public const string RequestInterface = "org.freedesktop.portal.Request";

    private readonly string? _busAddress;

    /// <param name="busAddress">A D-Bus address; null or empty for none.</param>
    public PortalFileChooser(string? busAddress)
    {
        _busAddress = busAddress;
    }

    /// <summary>The user's answer; none when no bus or no portal answers, so the caller tries another dialog.</summary>
    public async Task<FileChoice?> OpenAsync(string title, FileTypeFilter filter, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(filter);
        if (string.IsNullOrEmpty(_busAddress))
        {
            return null;
        }
        using var connection = new DBusConnection(new DBusConnectionOptions(_busAddress) { AutoConnect = false });
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return null;
        }
        var token = "skinbrowser" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
        var sender = connection.UniqueName!.TrimStart(':').Replace('.', '_');
        var answer = new TaskCompletionSource<(uint Response, string[] Uris)>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watch = await WatchResponseAsync(connection, $"{ObjectPath}/request/{sender}/{token}", answer).ConfigureAwait(false);
        string handle;
        try
        {
            handle = await connection.CallMethodAsync(CreateOpenFile(connection, title, filter, token),
                static (message, _) => message.GetBodyReader().ReadObjectPathAsString()).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException)
        {
            // No portal on this bus, or one without a file chooser.
            return null;
        }
        // Portals older than handle tokens answer on a path of their own choosing.
        using var late = handle == $"{ObjectPath}/request/{sender}/{token}" ? null : await WatchResponseAsync(connection, handle, answer).ConfigureAwait(false);
        var (response, uris) = await answer.Task.WaitAsync(cancel).ConfigureAwait(false);
        return Choice(response, uris);
    }

    /// <summary>Response 0 carries the chosen file as a file:// address; 1 is the user cancelling; 2 the dialog ending otherwise.</summary>
    private static FileChoice Choice(uint response, string[] uris)
    {
        const string detail = "the desktop portal";
        if (response != 0)
        {
            return FileChoice.Settled(FileChoiceStatus.Cancelled, detail: response == 1 ? detail : detail + ", which ended the dialog");
        }
        if (uris.Length == 0 || !Uri.TryCreate(uris[0], UriKind.Absolute, out var address) || !address.IsFile)
        {
            return FileChoice.Settled(FileChoiceStatus.Cancelled, detail: detail + ", which gave no local file");
        }
        return FileChoice.Settled(FileChoiceStatus.Chosen, address.LocalPath, detail);
    }

    private static async Task<IDisposable> WatchResponseAsync(DBusConnection connection, string path, TaskCompletionSource<(uint, string[])> answer) =>
        await connection.WatchSignalAsync(ServiceName, path, RequestInterface, "Response", ReadResponse,
            (Notification<(uint, string[])> signal) =>
            {
                if (signal.HasValue)
                {
                    answer.TrySetResult(signal.Value);
                }
                else if (signal.CompletionReason is { } e)
                {
                    answer.TrySetException(e);
                }
            }, ObserverFlags.None, emitOnCapturedContext: false).ConfigureAwait(false);

    private static (uint Response, string[] Uris) ReadResponse(Message message, object? state)
    {
        if (message.SignatureAsString != "ua{sv}")
        {
            return (2, []);
        }
        var reader = message.GetBodyReader();
        var response = reader.ReadUInt32();
        var results = reader.ReadDictionaryOfStringToVariantValue();
        var uris = results.TryGetValue("uris", out var value) && value.Type == VariantValueType.Array ? value.GetArray<string>() : [];
        return (response, uris);
    }

    private static MessageBuffer CreateOpenFile(DBusConnection connection, string title, FileTypeFilter filter, string token)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, Interface, "OpenFile", "ssa{sv}");
        // No parent window id: raylib does not hand out its X window in the form the portal wants.
        writer.WriteString("");
        writer.WriteString(title);
        var options = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("handle_token");
        writer.WriteVariantString(token);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("modal");
        writer.WriteVariantBool(true);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("multiple");
        writer.WriteVariantBool(false);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("filters");
        writer.WriteVariant(new Array<Struct<string, Array<Struct<uint, string>>>>([Filter(filter)]));
        writer.WriteDictionaryEntryStart();
        writer.WriteString("current_filter");
        writer.WriteVariant(Filter(filter));
        writer.WriteDictionaryEnd(options);
        return writer.CreateMessage();
    }

    /// <summary>One filter, (sa(us)): its name, then (0, glob pattern) and (1, media type).</summary>
    private static Struct<string, Array<Struct<uint, string>>> Filter(FileTypeFilter filter) =>
        new(filter.Name, new Array<Struct<uint, string>>([new(0, filter.Pattern), new(1, filter.MediaType)]));
}
