using Microsoft.AspNetCore.Http;

namespace SkinServer.Serving;

/// <summary>Holds every request until the content is written, counting the requests it holds.</summary>
internal sealed class ContentGate(Task ready)
{
    private int _held;

    public int Held => Volatile.Read(ref _held);

    public async Task Middleware(HttpContext context, RequestDelegate next)
    {
        Interlocked.Increment(ref _held);
        try
        {
            await ready.WaitAsync(context.RequestAborted).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _held);
        }
        await next(context).ConfigureAwait(false);
    }
}
