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
/// </summary>
public sealed class WebRequest : ITaskWait
{
    public const long DefaultMaxResponseBytes = 32L * 1024 * 1024;

    // One client for the process: its connection pool is shared, and it keeps the platform's defaults.
    private static readonly HttpClient Client = new(new SocketsHttpHandler());

    private readonly string _url;
    private readonly (string Name, string Value)[]? _form;
    private readonly bool _isFile;
    private readonly CancellationTokenSource _cancel = new();
    private readonly Lock _gate = new();
    private Outcome? _outcome;
    private bool _sent;
    private string? _text;
    private int? _decodeMaxPixels;
    private int _decodedTaken;

    private WebRequest(string url, (string Name, string Value)[]? form, bool isFile)
    {
        _url = url ?? "";
        _form = form;
        _isFile = isFile;
    }

    public string Url => _url;

    /// <summary>A larger body fails the request, so that a hostile server cannot fill the memory.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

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
            return _text ??= Encoding.UTF8.GetString(outcome.Body);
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

    /// <summary>
    /// Has the worker decode a successful body as an image of at most <paramref name="maxPixels"/> pixels before
    /// the request counts as done, so that the frame that takes the image does not pay for the decoding. The
    /// first <see cref="TryGetImage"/> with the same limit takes that image; any other call decodes anew. Call
    /// before <see cref="Send"/>.
    /// </summary>
    public WebRequest DecodeImageOffThread(int maxPixels = ImageCodec.DefaultMaxPixels)
    {
        _decodeMaxPixels = maxPixels;
        return this;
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
        var decodeMaxPixels = _decodeMaxPixels;
        if (_isFile)
        {
            if (!Path.IsPathFullyQualified(_url))
            {
                Publish(new Outcome(true, $"Not a full file path: {_url}", 0, []));
                return this;
            }
            _ = Task.Run(() => ReadFileAsync(_url, limit, decodeMaxPixels, token), CancellationToken.None);
            return this;
        }
        if (!TryParseWebAddress(_url, out var target, out var problem))
        {
            Publish(new Outcome(true, problem, 0, []));
            return this;
        }
        _ = Task.Run(() => SendHttpAsync(target, limit, decodeMaxPixels, token), CancellationToken.None);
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
        if (outcome.Image is { } decoded && decoded.MaxPixels == maxPixels && Interlocked.Exchange(ref _decodedTaken, 1) == 0)
        {
            image = decoded.Image;
            error = decoded.Error;
            return image is not null;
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

    private async Task SendHttpAsync(Uri target, long limit, int? decodeMaxPixels, CancellationToken token)
    {
        Outcome outcome;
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
                var body = await ReadCappedAsync(stream, limit, token).ConfigureAwait(false);
                outcome = body is null
                    ? new Outcome(true, TooLarge(limit), status, [])
                    : new Outcome(status >= 400, status >= 400 ? StatusLine(response) : "", status, body);
            }
        }
        catch (Exception e)
        {
            outcome = new Outcome(true, Reason(e, token), 0, []);
        }
        Publish(WithImage(outcome, decodeMaxPixels));
    }

    private async Task ReadFileAsync(string path, long limit, int? decodeMaxPixels, CancellationToken token)
    {
        Outcome outcome;
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
            var body = stream.Length > limit ? null : await ReadCappedAsync(stream, limit, token).ConfigureAwait(false);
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
        Publish(WithImage(outcome, decodeMaxPixels));
    }

    private static Outcome WithImage(Outcome outcome, int? maxPixels)
    {
        if (maxPixels is not { } max || outcome.Failed)
        {
            return outcome;
        }
        ImageCodec.TryDecode(outcome.Body, out var image, out var error, max);
        return outcome with { Image = new DecodedImage(image, error, max) };
    }

    private static async Task<byte[]?> ReadCappedAsync(Stream stream, long limit, CancellationToken token)
    {
        using var body = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return body.ToArray();
            }
            if (body.Length + read > limit)
            {
                return null;
            }
            body.Write(chunk, 0, read);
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
    }

    private sealed record Outcome(bool Failed, string Error, int StatusCode, byte[] Body)
    {
        public DecodedImage? Image { get; init; }
    }

    private sealed record DecodedImage(PixelImage? Image, string Error, int MaxPixels);
}
