using System.Reflection;

namespace SkinBrowser.Platform;

/// <summary>
/// Calls of a component's operation by name after a delay, once or repeatedly, on game time. A timer fires at
/// most once a frame. After a stall (a long frame, a paused window) a repeating timer is behind its schedule: it
/// fires on each following frame, its due time stepping by one interval each time, until it has caught up with
/// the clock; so no tick is lost, none are bunched into one frame, and the catch-up lasts as many frames as
/// ticks were missed.
/// </summary>
public sealed class TimerQueue
{
    private static readonly Dictionary<(Type, string), MethodInfo> Methods = [];
    private readonly List<Timer> _timers = [];
    private readonly List<Timer> _due = [];
    private readonly Scene _scene;

    internal TimerQueue(Scene scene)
    {
        _scene = scene;
    }

    public int Count => _timers.Count;

    internal void Add(Component owner, string operation, float delay, float interval)
    {
        var method = Resolve(owner.GetType(), operation);
        _timers.Add(new Timer(owner, operation, method, _scene.Services.Clock.Time + Math.Max(0, delay), interval));
    }

    internal void Cancel(Component owner, string? operation)
    {
        foreach (var t in _timers)
        {
            if (t.Owner == owner && (operation is null || t.Operation == operation))
            {
                t.Cancelled = true;
            }
        }
        _timers.RemoveAll(static t => t.Cancelled);
    }

    internal bool IsPending(Component owner, string operation) =>
        _timers.Exists(t => !t.Cancelled && t.Owner == owner && t.Operation == operation);

    internal void Run()
    {
        var now = _scene.Services.Clock.Time;
        _due.Clear();
        foreach (var t in _timers)
        {
            if (!t.Cancelled && t.DueAt <= now)
            {
                _due.Add(t);
            }
        }
        foreach (var t in _due)
        {
            if (t.Cancelled)
            {
                continue;
            }
            if (t.Owner.IsDestroyed)
            {
                t.Cancelled = true;
                continue;
            }
            if (t.Interval >= 0)
            {
                t.DueAt += Math.Max(t.Interval, 1e-4f);
            }
            else
            {
                t.Cancelled = true;
            }
            try
            {
                t.Method.Invoke(t.Owner, null);
            }
            catch (Exception e)
            {
                // The operation's own exception, with its stack, not the reflection wrapper around it.
                _scene.ReportFailure(t.Owner, ComponentPhase.Timer, e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
        if (_due.Count > 0)
        {
            _timers.RemoveAll(static t => t.Cancelled || t.Owner.IsDestroyed);
        }
    }

    private static MethodInfo Resolve(Type type, string operation)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, operation), out var cached))
            {
                return cached;
            }
            var method = type.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new ArgumentException($"{type.Name} has no operation {operation}() to invoke.", nameof(operation));
            Methods[(type, operation)] = method;
            return method;
        }
    }

    private sealed class Timer(Component owner, string operation, MethodInfo method, float dueAt, float interval)
    {
        public Component Owner { get; } = owner;

        public string Operation { get; } = operation;

        public MethodInfo Method { get; } = method;

        public float DueAt { get; set; } = dueAt;

        public float Interval { get; } = interval;

        public bool Cancelled { get; set; }
    }
}
