using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Threading.Channels;

namespace SkinServer.Serving;

/// <summary>
/// One line per request. A request only queues what it did; a single writer turns the queue into lines and
/// writes them in batches, so that request threads never format text or contend for the console. The line holds
/// only the method, the path, the status and the time, never a form value.
/// </summary>
internal sealed class RequestLog : IAsyncDisposable
{
    private const int MaxPathChars = 200;
    private static readonly TimeSpan BatchPause = TimeSpan.FromMilliseconds(20);

    private readonly Channel<Entry> _entries = Channel.CreateUnbounded<Entry>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _writer;

    /// <param name="sink">Takes each line; null: standard output, written a batch at a time.</param>
    public RequestLog(Action<string>? sink)
    {
        _writer = Task.Run(() => sink is null ? WriteToStandardOutputAsync() : WriteAsync(sink, () => { }));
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
            _entries.Writer.TryWrite(new Entry(context.Request.Method, context.Request.Path.Value ?? "", context.Response.StatusCode, Stopwatch.GetElapsedTime(started)));
        }
    }

    public async ValueTask DisposeAsync()
    {
        _entries.Writer.TryComplete();
        await _stopping.CancelAsync().ConfigureAwait(false);
        await _writer.ConfigureAwait(false);
        _stopping.Dispose();
    }

    private async Task WriteToStandardOutputAsync()
    {
        await using var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 64 * 1024);
        await WriteAsync(output.WriteLine, output.Flush).ConfigureAwait(false);
    }

    private async Task WriteAsync(Action<string> sink, Action endOfBatch)
    {
        var reader = _entries.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var entry))
            {
                sink(entry.Line());
            }

            endOfBatch();
            // Under load the next lines are already on their way: a short pause lets them gather into one batch,
            // where waking up for each would hand every request's line to a pool thread of its own.
            await Task.Delay(BatchPause, _stopping.Token).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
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

    private readonly record struct Entry(string Method, string Path, int Status, TimeSpan Elapsed)
    {
        public string Line() => string.Create(CultureInfo.InvariantCulture,
            $"{Printable(Method)} {Printable(Path)} {Status} {Elapsed.TotalMilliseconds:0.0} ms");
    }
}
