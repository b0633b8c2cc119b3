namespace SkinBrowser.Platform;

/// <summary>
/// Counts requests whose I/O is under way, so that a host that steps frames faster than real time can give them
/// the time they need between frames instead of pausing for a fixed time. A request counts in the tracker of the
/// thread that sent it (a host sets its own around its frames), else in <see cref="Shared"/>.
/// </summary>
public sealed class RequestsInFlight
{
    [ThreadStatic]
    private static RequestsInFlight? t_current;

    private readonly object _gate = new();
    private int _open;

    /// <summary>Requests sent outside every host's frames (by a test's own code, say).</summary>
    public static RequestsInFlight Shared { get; } = new();

    /// <summary>Where a request sent on this thread now counts.</summary>
    internal static RequestsInFlight Current => t_current ?? Shared;

    public int Open
    {
        get
        {
            lock (_gate)
            {
                return _open;
            }
        }
    }

    /// <summary>Makes this the tracker of requests sent on this thread until the result is disposed.</summary>
    public Scope Enter()
    {
        var outer = t_current;
        t_current = this;
        return new Scope(outer);
    }

    /// <summary>
    /// Waits until one of the requests under way ends, or <paramref name="slice"/> has passed (so that a request
    /// that never ends still lets game time move); returns false at once when none is under way.
    /// </summary>
    public bool AwaitOne(TimeSpan slice)
    {
        lock (_gate)
        {
            if (_open == 0)
            {
                return false;
            }
            Monitor.Wait(_gate, slice);
            return true;
        }
    }

    internal void Begin()
    {
        lock (_gate)
        {
            _open++;
        }
    }

    internal void End()
    {
        lock (_gate)
        {
            _open--;
            Monitor.PulseAll(_gate);
        }
    }

    public readonly struct Scope : IDisposable
    {
        private readonly RequestsInFlight? _outer;

        internal Scope(RequestsInFlight? outer) => _outer = outer;

        public void Dispose() => t_current = _outer;
    }
}
