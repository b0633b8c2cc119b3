using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Threading.Channels;

namespace SkinServer.Serving;

/// <summary>
/// One line per request. Lines go through a queue to a single writer so that request threads never contend for
/// the console; the line holds only the method, the path, the status and the time, never a form value.
/// </summary>
internal sealed class RequestLog : IAsyncDisposable
{
    private const int MaxPathChars = 200;

    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    public RequestLog(Action<string> sink)
    {
        _writer = Task.Run(async () =>
        {
            await foreach (var line in _lines.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                sink(line);
            }
        });
    }

    public async Task Middleware(HttpContext context, RequestDelegate next)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            _lines.Writer.TryWrite(string.Create(CultureInfo.InvariantCulture,
                $"{Printable(context.Request.Method)} {Printable(context.Request.Path.Value ?? "")} {context.Response.StatusCode} {elapsed:0.0} ms"));
        }
    }

    public async ValueTask DisposeAsync()
    {
        _lines.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
    }

    // The path is the client's text: control characters would let it forge log lines of its own.
    private static string Printable(string text)
    {
        var builder = new StringBuilder(Math.Min(text.Length, MaxPathChars));
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, MaxPathChars)))
        {
            builder.Append(char.IsControl(c) ? '?' : c);
        }

        if (text.Length > MaxPathChars)
        {
            builder.Append("...");
        }

        return builder.ToString();
    }
}
