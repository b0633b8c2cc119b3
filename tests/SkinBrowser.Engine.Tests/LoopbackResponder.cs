using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SkinBrowser.Tests.Platform;

/// <summary>
/// A raw HTTP/1.1 server on loopback for failure cases that a real server would not produce: any status, any
/// bytes, chunked bodies, or no answer at all (the handler returns null and the connection stays open until the
/// client closes it). A streaming handler writes the answer itself, as slowly or as long as it likes.
/// </summary>
public sealed class LoopbackResponder : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, Stream, CancellationToken, Task<bool>> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = [];
    private int _open;

    public LoopbackResponder(Func<ReceivedRequest, byte[]?> handler)
        : this(async (request, stream, token) =>
        {
            var response = handler(request);
            if (response is null)
            {
                return false;
            }
            await stream.WriteAsync(response, token);
            return true;
        })
    {
    }

    /// <param name="handler">Writes the answer to the stream and returns true, or returns false to leave the
    /// request unanswered (the connection then stays open until the client closes it).</param>
    public LoopbackResponder(Func<ReceivedRequest, Stream, CancellationToken, Task<bool>> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Requests received whose connection neither side has closed yet; a connection the client keeps
    /// idle in its pool, with no request on it, does not count.</summary>
    public int OpenRequests => Volatile.Read(ref _open);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public static byte[] Response(int status, string reason, byte[] body, bool chunked = false)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nConnection: close\r\nContent-Type: application/octet-stream\r\n");
        using var bytes = new MemoryStream();
        if (chunked)
        {
            head.Append("Transfer-Encoding: chunked\r\n\r\n");
            bytes.Write(Encoding.ASCII.GetBytes(head.ToString()));
            foreach (var piece in body.Chunk(700))
            {
                bytes.Write(Encoding.ASCII.GetBytes($"{piece.Length:x}\r\n"));
                bytes.Write(piece);
                bytes.Write("\r\n"u8);
            }
            bytes.Write("0\r\n\r\n"u8);
        }
        else
        {
            head.Append($"Content-Length: {body.Length}\r\n\r\n");
            bytes.Write(Encoding.ASCII.GetBytes(head.ToString()));
            bytes.Write(body);
        }
        return bytes.ToArray();
    }

    public static byte[] Response(int status, string reason, string body) => Response(status, reason, Encoding.UTF8.GetBytes(body));

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            foreach (var client in _clients)
            {
                client.Dispose();
            }
        }
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_clients)
                {
                    _clients.Add(client);
                }
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        var counted = false;
        try
        {
            var stream = client.GetStream();
            var received = new MemoryStream();
            var buffer = new byte[8192];
            int headEnd;
            while ((headEnd = IndexOfHeadEnd(received)) < 0)
            {
                var read = await stream.ReadAsync(buffer, _stop.Token);
                if (read == 0)
                {
                    return;
                }
                received.Write(buffer, 0, read);
            }
            var headLines = Encoding.ASCII.GetString(received.GetBuffer(), 0, headEnd).Split("\r\n");
            var requestLine = headLines[0].Split(' ');
            var headers = headLines.Skip(1)
                .Select(l => l.Split(':', 2))
                .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
            var length = headers.TryGetValue("Content-Length", out var value) ? int.Parse(value) : 0;
            var bodyStart = headEnd + 4;
            while (received.Length - bodyStart < length)
            {
                var read = await stream.ReadAsync(buffer, _stop.Token);
                if (read == 0)
                {
                    return;
                }
                received.Write(buffer, 0, read);
            }
            var body = received.ToArray().AsSpan(bodyStart, length).ToArray();
            Interlocked.Increment(ref _open);
            counted = true;
            if (!await _handler(new ReceivedRequest(requestLine[0], requestLine[1], headers, body), stream, _stop.Token))
            {
                // Never answer: hold the connection until the client gives up on it or the responder is disposed.
                while (await stream.ReadAsync(buffer, _stop.Token) > 0)
                {
                }
                return;
            }
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            client.Dispose();
            if (counted)
            {
                Interlocked.Decrement(ref _open);
            }
        }
    }

    private static int IndexOfHeadEnd(MemoryStream received) =>
        received.GetBuffer().AsSpan(0, (int)received.Length).IndexOf("\r\n\r\n"u8);
}

public sealed record ReceivedRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);
