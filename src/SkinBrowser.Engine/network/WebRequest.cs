using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace SkinBrowser.Platform;

/// <summary>
/// One HTTP GET or form POST, or a read of a local file. <see cref="Send"/> starts the I/O on the thread pool
/// and returns at once; a task yields the request to wait for it. The worker only fills in this object's
/// result, which the main thread sees once <see cref="IsDone"/> is true. A request fails when it was not
/// carried out (no connection, no host, time-out, invalid address, abort) or when the status is 400 or above;
/// the body of a failed answer is still read.
/// <para>
/// An address is text from outside (a server's catalogue, a setting), so <see cref="Get"/> and
/// <see cref="PostForm"/> ask only for http and https addresses: a file path or a file:// address fails at once
/// and nothing is read. A local file is read only through <see cref="ReadFile"/>, which the app's own code
/// calls when it means a file.
/// </para>
/// <para>
/// Work on the answer that could cost a frame (decoding a long text, unescaping and parsing it, decoding a
/// picture) runs on the worker too, through <see cref="Then"/>. A request that the last task waiting for it no
/// longer waits for (the task stopped, its component hidden or destroyed, the scene reloaded) is aborted.
/// </para>
/// </summary>
public sealed class WebRequest : IAbandonableWait
{
    public const long DefaultMaxResponseBytes = 32L * 1024 * 1024;

    // One client for the process: its connection pool is shared, and it keeps the platform's defaults.
    private static readonly HttpClient Client = new(new SocketsHttpHandler());

    private readonly string _url;
    private readonly (string Name, string Value)[]? _form;
    private readonly bool _isFile;
    private readonly CancellationTokenSource _cancel = new();
    private readonly Lock _gate = new();
    // Continuations run on the thread that completes the request: the work of a Then, which must be off the main thread.
    private readonly TaskCompletionSource _completion = new();
    private Outcome? _outcome;
    private bool _sent;
    private string? _text;
    private int _waiters;

    private WebRequest(string url, (string Name, string Value)[]? form, bool isFile)
    {
        _url = url ?? "";
        _form = form;
        _isFile = isFile;
    }

    public string Url => _url;

    /// <summary>A larger body fails the request, so that a hostile server cannot fill the memory; read when it is sent.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>
    /// How long the whole exchange may take, the body included: the client's own default time limit. The body is
    /// read as a stream (to hold it to its limit), which the client's limit no longer covers, so a server that
    /// drips its body could otherwise hold the request for ever.
    /// </summary>
    internal TimeSpan TimeLimit { get; set; } = Client.Timeout;

    /// <summary>Completes, on the worker, once the request is done.</summary>
    internal Task Completion => _completion.Task;

    public bool IsDone => Volatile.Read(ref _outcome) is not null;

    public bool KeepWaiting => !IsDone;

    public bool Failed => Volatile.Read(ref _outcome)?.Failed ?? false;

    /// <summary>"HTTP/1.1 404 Not Found" for a failing status, the reason otherwise; empty on success.</summary>
    public string Error => Volatile.Read(ref _outcome)?.Error ?? "";

    /// <summary>The answer's status; 0 when the request was not carried out.</summary>
    public int StatusCode => Volatile.Read(ref _outcome)?.StatusCode ?? 0;

    public byte[] Bytes => Volatile.Read(ref _outcome)?.Body ?? [];

    /// <summary>The body as UTF-8 text; empty when there is none.</summary>
    public string Text
    {
        get
        {
            var outcome = Volatile.Read(ref _outcome);
            if (outcome is null)
            {
                return "";
            }
            // Decoded once, by whichever thread asks first (the worker of a Then, usually).
            var text = Volatile.Read(ref _text);
            if (text is null)
            {
                text = Encoding.UTF8.GetString(outcome.Body);
                text = Interlocked.CompareExchange(ref _text, text, null) ?? text;
            }
            return text;
        }
    }

    /// <summary>A GET of an http or https address.</summary>
    public static WebRequest Get(string url) => new(url, null, isFile: false);

    /// <summary>A POST to an http or https address whose body is the fields in application/x-www-form-urlencoded form.</summary>
    public static WebRequest PostForm(string url, params (string Name, string Value)[] fields) =>
        new(url, fields ?? [], isFile: false);

    /// <summary>
    /// A request whose answer is the content of the local file at <paramref name="fullPath"/>, a fully qualified
    /// path (no file:// address): a missing file fails like a missing page, with status 404.
    /// </summary>
    public static WebRequest ReadFile(string fullPath) => new(fullPath, null, isFile: true);

    /// <summary>Sets <see cref="MaxResponseBytes"/>, usually to the limit of its kind in <see cref="EngineServices.Limits"/>.</summary>
    public WebRequest Limit(long maxResponseBytes)
    {
        MaxResponseBytes = maxResponseBytes;
        return this;
    }

    /// <summary>
    /// Sends the request and runs <paramref name="work"/> on the worker once it is done, failed or not; a task
    /// yields the result to wait for both. The work must not touch the scene: it reads the request and returns
    /// what the main thread is then to use.
    /// </summary>
    public BackgroundResult<T> Then<T>(Func<WebRequest, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Send();
        return new BackgroundResult<T>(this, work);
    }

    void IAbandonableWait.AddWaiter() => _waiters++;

    void IAbandonableWait.RemoveWaiter(bool abandoned)
    {
        _waiters--;
        if (abandoned && _waiters <= 0 && !IsDone)
        {
            Abort();
        }
    }

    /// <summary>Starts the request (once; later calls do nothing) and returns it, for <c>yield return</c>.</summary>
    public WebRequest Send()
    {
        lock (_gate)
        {
            if (_sent)
            {
                return this;
            }
            _sent = true;
        }
        var token = _cancel.Token;
        var limit = MaxResponseBytes;
        var inFlight = RequestsInFlight.Current;
        if (_isFile)
        {
            if (!Path.IsPathFullyQualified(_url))
            {
                Publish(new Outcome(true, $"Not a full file path: {_url}", 0, []));
                return this;
            }
            inFlight.Begin();
            _ = Task.Run(() => ReadFileAsync(_url, limit, inFlight, token), CancellationToken.None);
            return this;
        }
        if (!TryParseWebAddress(_url, out var target, out var problem))
        {
            Publish(new Outcome(true, problem, 0, []));
            return this;
        }
        var timeLimit = TimeLimit;
        inFlight.Begin();
        _ = Task.Run(() => SendHttpAsync(target, limit, timeLimit, inFlight, token), CancellationToken.None);
        return this;
    }

    /// <summary>Cancels the request; it is then done and failed.</summary>
    public void Abort()
    {
        lock (_gate)
        {
            _sent = true;
        }
        Publish(new Outcome(true, "Request aborted", 0, []));
        _cancel.Cancel();
    }

    /// <summary>Decodes the body as a PNG or JPEG; false with a reason while not done, after a failure, or for
    /// a body that is not an image or has more than <paramref name="maxPixels"/> pixels.</summary>
    public bool TryGetImage(out PixelImage? image, out string error, int maxPixels = ImageCodec.DefaultMaxPixels)
    {
        image = null;
        var outcome = Volatile.Read(ref _outcome);
        if (outcome is null)
        {
            error = "The request is not done.";
            return false;
        }
        if (outcome.Failed)
        {
            error = outcome.Error;
            return false;
        }
        return ImageCodec.TryDecode(outcome.Body, out image, out error, maxPixels);
    }

    private static bool TryParseWebAddress(string url, [NotNullWhen(true)] out Uri? target, out string problem)
    {
        target = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            problem = "No URL given.";
            return false;
        }
        // A rooted path parses as a file address on Unix; it is refused like one.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            problem = $"Invalid URL: {url}";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"Unsupported URL scheme: {uri.Scheme}";
            return false;
        }
        target = uri;
        problem = "";
        return true;
    }

    private async Task SendHttpAsync(Uri target, long limit, TimeSpan timeLimit, RequestsInFlight inFlight, CancellationToken abort)
    {
        Outcome outcome;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(abort);
        deadline.CancelAfter(timeLimit);
        var token = deadline.Token;
        try
        {
            using var message = new HttpRequestMessage(_form is null ? HttpMethod.Get : HttpMethod.Post, target);
            if (_form is not null)
            {
                message.Content = new FormUrlEncodedContent(_form.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
            }
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var length = response.Content.Headers.ContentLength;
            if (length > limit)
            {
                outcome = new Outcome(true, TooLarge(limit), status, []);
            }
            else
            {
                await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                var body = await ReadCappedAsync(stream, limit, length, token).ConfigureAwait(false);
                outcome = body is null
                    ? new Outcome(true, TooLarge(limit), status, [])
                    : new Outcome(status >= 400, status >= 400 ? StatusLine(response) : "", status, body);
            }
        }
        catch (Exception e) when (e is OperationCanceledException && !abort.IsCancellationRequested)
        {
            outcome = new Outcome(true, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The request timed out after {timeLimit.TotalSeconds:0.###} seconds."), 0, []);
        }
        catch (Exception e)
        {
            outcome = new Outcome(true, Reason(e, abort), 0, []);
        }
        Publish(outcome);
        inFlight.End();
    }

    private async Task ReadFileAsync(string path, long limit, RequestsInFlight inFlight, CancellationToken token)
    {
        Outcome outcome;
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
            var body = stream.Length > limit ? null : await ReadCappedAsync(stream, limit, stream.Length, token).ConfigureAwait(false);
            outcome = body is null ? new Outcome(true, TooLarge(limit), 0, []) : new Outcome(false, "", 200, body);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // A missing file is the local form of a missing page.
            outcome = new Outcome(true, e.Message, 404, []);
        }
        catch (Exception e)
        {
            outcome = new Outcome(true, Reason(e, token), 0, []);
        }
        Publish(outcome);
        inFlight.End();
    }

    /// <summary>
    /// Reads the body, or none when it passes <paramref name="limit"/>. A body whose length is declared is read
    /// straight into an array of that length; one of unknown length gathers in a pooled buffer and is copied out
    /// once, so that a long answer leaves no trail of ever larger buffers behind it.
    /// </summary>
    private static async Task<byte[]?> ReadCappedAsync(Stream stream, long limit, long? declared, CancellationToken token)
    {
        const int Start = 81920;
        var exact = declared is { } length && length > 0 && length <= Math.Min(limit, Array.MaxLength);
        var buffer = exact ? new byte[declared!.Value] : ArrayPool<byte>.Shared.Rent(Start);
        var filled = 0;
        try
        {
            while (true)
            {
                // A full buffer reads one byte into a probe of its own: more than the declared length, or a
                // pooled buffer that must grow; the stream decides.
                var probe = filled == buffer.Length ? new byte[1] : null;
                var read = await stream.ReadAsync(probe is null ? buffer.AsMemory(filled) : probe, token).ConfigureAwait(false);
                if (read == 0)
                {
                    return exact && filled == buffer.Length ? buffer : buffer.AsSpan(0, filled).ToArray();
                }
                if (filled + (long)read > limit)
                {
                    return null;
                }
                if (probe is not null)
                {
                    var grown = ArrayPool<byte>.Shared.Rent((int)Math.Min(Math.Max(buffer.Length * 2L, Start), Math.Min(limit + 1, Array.MaxLength)));
                    buffer.AsSpan(0, filled).CopyTo(grown);
                    ReturnPooled(buffer, exact);
                    buffer = grown;
                    exact = false;
                    buffer[filled] = probe[0];
                }
                filled += read;
            }
        }
        finally
        {
            ReturnPooled(buffer, exact);
        }
    }

    private static void ReturnPooled(byte[] buffer, bool exact)
    {
        if (!exact)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var version = response.Version.Major >= 2 ? $"HTTP/{response.Version.Major}" : $"HTTP/{response.Version.Major}.{response.Version.Minor}";
        var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
        return $"{version} {(int)response.StatusCode} {reason}";
    }

    private static string TooLarge(long limit) => $"Response body is larger than {limit} bytes.";

    private static string Reason(Exception e, CancellationToken token) => e switch
    {
        OperationCanceledException when token.IsCancellationRequested => "Request aborted",
        HttpRequestException { InnerException: { } inner } when string.IsNullOrEmpty(e.Message) => inner.Message,
        _ => e.Message,
    };

    private void Publish(Outcome outcome)
    {
        lock (_gate)
        {
            // The first result stands: an abort wins over a late answer, and the reverse.
            if (_outcome is null)
            {
                Volatile.Write(ref _outcome, outcome);
            }
        }
        _completion.TrySetResult();
    }

    private sealed record Outcome(bool Failed, string Error, int StatusCode, byte[] Body);
}
