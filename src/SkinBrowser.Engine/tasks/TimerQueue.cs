namespace SkinBrowser.Platform;

/// <summary>
/// Calls of a component's operation after a delay, once or repeatedly, on game time. A timer fires at most once
/// a frame. After a stall (a long frame, a paused window) a repeating timer is behind its schedule: it fires on
/// each following frame, its due time stepping by one interval each time, until it has caught up with the
/// clock; so no tick is lost, none are bunched into one frame, and the catch-up lasts as many frames as ticks
/// were missed.
/// </summary>
public sealed class TimerQueue
{
    private readonly List<TimerHandle> _timers = [];
    private readonly List<TimerHandle> _due = [];
    private readonly Scene _scene;

    internal TimerQueue(Scene scene)
    {
        _scene = scene;
    }

    public int Count => _timers.Count;

    internal TimerHandle Add(Component owner, Action operation, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(operation);
        var timer = new TimerHandle(owner, operation, _scene.Services.Clock.Time + Math.Max(0, delay), interval);
        _timers.Add(timer);
        return timer;
    }

    /// <summary>Cancels the owner's timers that call <paramref name="operation"/> (a delegate of the same method on the same target), or all of them.</summary>
    internal void Cancel(Component owner, Action? operation)
    {
        foreach (var t in _timers)
        {
            if (t.Owner == owner && (operation is null || t.Operation.Equals(operation)))
            {
                t.Cancel();
            }
        }
        _timers.RemoveAll(static t => !t.IsPending);
    }

    internal bool IsPending(Component owner, Action operation) =>
        _timers.Exists(t => t.IsPending && t.Owner == owner && t.Operation.Equals(operation));

    internal void Run()
    {
        var now = _scene.Services.Clock.Time;
        _due.Clear();
        foreach (var t in _timers)
        {
            if (t.IsPending && t.DueAt <= now)
            {
                _due.Add(t);
            }
        }
        foreach (var t in _due)
        {
            if (!t.IsPending)
            {
                continue;
            }
            if (t.Owner.IsDestroyed)
            {
                t.Cancel();
                continue;
            }
            if (t.Interval >= 0)
            {
                t.DueAt += Math.Max(t.Interval, 1e-4f);
            }
            else
            {
                t.Cancel();
            }
            try
            {
                t.Operation();
            }
            catch (Exception e)
            {
                _scene.ReportFailure(t.Owner, ComponentPhase.Timer, e);
            }
        }
        if (_due.Count > 0)
        {
            _timers.RemoveAll(static t => !t.IsPending || t.Owner.IsDestroyed);
        }
    }
}
