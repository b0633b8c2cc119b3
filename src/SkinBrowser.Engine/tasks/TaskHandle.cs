using System.Collections;

namespace SkinBrowser.Platform;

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
        ReleaseWait(abandoned: true);
    }

    /// <summary>Runs the task up to its next wait. Returns false once it has ended.</summary>
    internal bool Step(IClock clock)
    {
        ReleaseWait(abandoned: false);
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
            (yielded as IAbandonableWait)?.AddWaiter();
            WaitFrame = clock.FrameCount;
            WaitUntilTime = yielded is WaitSeconds ws ? clock.Time + ws.Seconds : 0;
            return true;
        }
        IsRunning = false;
        return false;
    }

    private void ReleaseWait(bool abandoned)
    {
        var wait = Wait;
        Wait = null;
        (wait as IAbandonableWait)?.RemoveWaiter(abandoned);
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
