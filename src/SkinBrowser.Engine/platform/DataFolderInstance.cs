using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace SkinBrowser.Platform;

/// <summary>
/// One app per data folder, so that two runs never write the same preferences and permissions files. The run
/// that holds a folder listens on a Unix socket in the abstract namespace, named by the user and a hash of the
/// folder's real path. The kernel frees that name when the process ends, however it ends, so a killed run leaves
/// nothing that keeps a later start out. A later start finds the name taken and asks the holder, over the socket,
/// to bring its window to the front. Either side talks only to a process of the same user (the socket's peer
/// credentials), as another user on the machine could bind a name first.
/// </summary>
public sealed class DataFolderInstance : IDisposable
{
    private const string Ask = "front";
    private const string CameForward = "front";
    private const string NoWindow = "no-window";
    private const int LongestLine = 64;
    // SOL_SOCKET and SO_PEERCRED, and the size of struct ucred (pid, uid, gid), on Linux.
    private const int SocketLevel = 1;
    private const int PeerCredentials = 17;
    private const int CredentialsSize = 12;
    private const int Attempts = 20;
    private const string CLibrary = "libc.so.6";

    // How long either side waits for the other's line: a holder that hangs must not hang a new start for good.
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(50);

    private readonly Socket _listener;
    private readonly bool _withWindow;
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();
    private IBackend? _window;
    private bool _frontAsked;

    private DataFolderInstance(Socket listener, bool withWindow)
    {
        _listener = listener;
        _withWindow = withWindow;
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>
    /// Claims the data folder at <paramref name="dataRoot"/> for this process. When another run holds it, that
    /// run is asked to bring its window forward if <paramref name="askHolder"/>, and not asked otherwise.
    /// </summary>
    /// <param name="withWindow">Whether this run will have a window to bring forward when a later start asks.</param>
    public static async Task<(DataFolderInstance? Instance, DataFolderClaim Claim)> ClaimAsync(string dataRoot, bool withWindow, bool askHolder)
    {
        var endPoint = new UnixDomainSocketEndPoint(SocketName(dataRoot));
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(endPoint);
                listener.Listen();
                return (new DataFolderInstance(listener, withWindow), DataFolderClaim.Held);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                listener.Dispose();
            }
            if (!askHolder)
            {
                return (null, DataFolderClaim.HeldElsewhere);
            }
            if (await AskAsync(endPoint).ConfigureAwait(false) is { } answer)
            {
                return (null, answer);
            }
            // Nobody listened: the holder has just ended, or has bound the name and is not listening yet.
            await Task.Delay(RetryDelay).ConfigureAwait(false);
        }
        return (null, DataFolderClaim.HeldElsewhere);
    }

    /// <summary>
    /// Runs the first, slow use of what a claim uses (the hash, the sockets), with no socket bound or connected, so
    /// that a claim that comes while other start-up work goes on finds them ready.
    /// </summary>
    public static void WarmUp()
    {
        _ = new UnixDomainSocketEndPoint(SocketName(Path.GetTempPath()));
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    }

    /// <summary>The window that a later start brings forward, once it is open; a start that asked before gets it forward now.</summary>
    public void AttachWindow(IBackend window)
    {
        ArgumentNullException.ThrowIfNull(window);
        bool asked;
        lock (_gate)
        {
            _window = window;
            asked = _frontAsked;
        }
        if (asked)
        {
            window.RequestFront();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        _stop.Dispose();
    }

    /// <summary>The abstract socket's name for the data folder: the same folder gives the same name by any path to it.</summary>
    internal static string SocketName(string dataRoot)
    {
        var path = Path.TrimEndingDirectorySeparator(RealPath(Path.GetFullPath(dataRoot)));
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(path)))[..32];
        return $"\0skinbrowser-{GetEffectiveUserId()}-{hash}";
    }

    private static async Task<DataFolderClaim?> AskAsync(EndPoint endPoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        using var limit = new CancellationTokenSource(AnswerLimit);
        try
        {
            await socket.ConnectAsync(endPoint, limit.Token).ConfigureAwait(false);
            if (!SameUser(socket))
            {
                return DataFolderClaim.HeldElsewhere;
            }
            await socket.SendAsync(Encoding.ASCII.GetBytes(Ask + "\n"), SocketFlags.None, limit.Token).ConfigureAwait(false);
            return await ReadLineAsync(socket, limit.Token).ConfigureAwait(false) switch
            {
                CameForward => DataFolderClaim.HandedOver,
                NoWindow => DataFolderClaim.HeldWithoutWindow,
                _ => DataFolderClaim.HeldElsewhere,
            };
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionRefused or SocketError.AddressNotAvailable)
        {
            return null;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException)
        {
            return DataFolderClaim.HeldElsewhere;
        }
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Each start is answered on its own, so one that connects and says nothing holds up no other.
            _ = AnswerAsync(client);
        }
    }

    private async Task AnswerAsync(Socket client)
    {
        using (client)
        {
            try
            {
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                limit.CancelAfter(AnswerLimit);
                if (!SameUser(client) || await ReadLineAsync(client, limit.Token).ConfigureAwait(false) != Ask)
                {
                    return;
                }
                if (_withWindow)
                {
                    BringForward();
                }
                await client.SendAsync(Encoding.ASCII.GetBytes((_withWindow ? CameForward : NoWindow) + "\n"), SocketFlags.None, limit.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The asking start went away or took too long; it decides for itself what to do.
            }
        }
    }

    private void BringForward()
    {
        IBackend? window;
        lock (_gate)
        {
            window = _window;
            _frontAsked = window is null;
        }
        window?.RequestFront();
    }

    private static async Task<string?> ReadLineAsync(Socket socket, CancellationToken cancel)
    {
        var buffer = new byte[LongestLine];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await socket.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }
            var end = Array.IndexOf(buffer, (byte)'\n', length, read);
            length += read;
            if (end >= 0)
            {
                return Encoding.ASCII.GetString(buffer, 0, end);
            }
        }
        return null;
    }

    private static bool SameUser(Socket socket)
    {
        var credentials = new byte[CredentialsSize];
        return socket.GetRawSocketOption(SocketLevel, PeerCredentials, credentials) == CredentialsSize
            && BitConverter.ToUInt32(credentials, 4) == GetEffectiveUserId();
    }

    private static string RealPath(string path)
    {
        var resolved = RealPath(path, 0);
        if (resolved == 0)
        {
            return path;
        }
        try
        {
            return Marshal.PtrToStringUTF8(resolved) ?? path;
        }
        finally
        {
            Free(resolved);
        }
    }

    [DllImport(CLibrary, EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    [DllImport(CLibrary, EntryPoint = "realpath")]
    private static extern nint RealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, nint resolved);

    [DllImport(CLibrary, EntryPoint = "free")]
    private static extern void Free(nint pointer);
}
