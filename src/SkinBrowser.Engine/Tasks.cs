using System.Collections;

namespace SkinBrowser.Platform;

/// <summary>Something a task can yield that keeps it suspended until it is ready (a web request, a condition).</summary>
public interface ITaskWait
{
    /// <summary>Polled on the main thread in the frame's task phase.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Suspends a task for a number of seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Suspends a task until drawing of the current frame is done.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}

/// <summary>Suspends a task until the condition holds (checked once per frame in the task phase).</summary>
public sealed class WaitUntil(Func<bool> condition) : ITaskWait
{
    public bool KeepWaiting => !condition();
}

/// <summary>
/// A running task. Yield <c>null</c> to wait for the next frame, a <see cref="WaitSeconds"/>, the
/// <see cref="WaitEndOfFrame"/> instance, any <see cref="ITaskWait"/> (such as a web request), another
/// routine to run it to its end first, or another task's handle to wait for that task.
/// A handle stops its own task only; handles are never reused.
/// </summary>
public sealed class TaskHandle : ITaskWait
{
    private readonly Stack<IEnumerator> _stack = new();

    internal TaskHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    bool ITaskWait.KeepWaiting => IsRunning;

    internal object? Wait { get; private set; }

    internal long WaitFrame { get; private set; }

    internal float WaitUntilTime { get; private set; }

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        Wait = null;
    }

    /// <summary>Runs the task up to its next wait. Returns false once it has ended.</summary>
    internal bool Step(IClock clock)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool advanced;
            try
            {
                advanced = top.MoveNext();
            }
            catch (Exception e)
            {
                Stop();
                Owner.Scene.ReportFailure(Owner, ComponentPhase.Task, e);
                return false;
            }
            if (!IsRunning)
            {
                return false;
            }
            if (!advanced)
            {
                _stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            Wait = yielded;
            WaitFrame = clock.FrameCount;
            WaitUntilTime = yielded is WaitSeconds ws ? clock.Time + ws.Seconds : 0;
            return true;
        }
        IsRunning = false;
        return false;
    }

    internal bool ReadyInTaskPhase(IClock clock) => Wait switch
    {
        null => clock.FrameCount > WaitFrame,
        WaitSeconds => clock.Time >= WaitUntilTime,
        WaitEndOfFrame => false,
        ITaskWait w => !w.KeepWaiting,
        _ => clock.FrameCount > WaitFrame,
    };
}

/// <summary>The scene's tasks, stepped by the frame loop.</summary>
public sealed class TaskRunner
{
    private readonly List<TaskHandle> _tasks = [];
    private readonly List<TaskHandle> _snapshot = [];
    private readonly Scene _scene;

    internal TaskRunner(Scene scene)
    {
        _scene = scene;
    }

    public int Count => _tasks.Count;

    internal TaskHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new TaskHandle(owner, routine);
        if (!owner.IsActive)
        {
            // As on the device: a component whose object is hidden cannot run a task.
            handle.Stop();
            _scene.Services.Log.Error($"Task not started: '{owner.Owner.Name}' is inactive.");
            return handle;
        }
        if (handle.Step(_scene.Services.Clock))
        {
            _tasks.Add(handle);
        }
        return handle;
    }

    internal void StopAll(Component owner)
    {
        foreach (var t in _tasks)
        {
            if (t.Owner == owner)
            {
                t.Stop();
            }
        }
    }

    internal void StopOwnedBy(SceneObject obj)
    {
        foreach (var t in _tasks)
        {
            if (t.Owner.Owner == obj)
            {
                t.Stop();
            }
        }
    }

    /// <summary>Steps the tasks whose wait is over; with <paramref name="endOfFrame"/>, those waiting for the frame's end.</summary>
    internal void Run(bool endOfFrame)
    {
        var clock = _scene.Services.Clock;
        _snapshot.Clear();
        _snapshot.AddRange(_tasks);
        foreach (var t in _snapshot)
        {
            if (!t.IsRunning)
            {
                continue;
            }
            var ready = endOfFrame ? t.Wait is WaitEndOfFrame : t.ReadyInTaskPhase(clock);
            if (ready)
            {
                t.Step(clock);
            }
        }
        _tasks.RemoveAll(static t => !t.IsRunning);
    }

    internal void Clear()
    {
        foreach (var t in _tasks)
        {
            t.Stop();
        }
        _tasks.Clear();
    }
}
