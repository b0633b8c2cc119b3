namespace SkinBrowser.Platform;

/// <summary>
/// Work run on the thread pool that a task waits for (yield it) and whose result it reads on the main thread
/// once it is done: reading and checking a file the user picked, for one, costs the frame nothing.
/// </summary>
public sealed class BackgroundWork<T> : ITaskWait
{
    private WorkOutcome<T>? _outcome;

    private BackgroundWork(Func<T> work)
    {
        _ = Task.Run(() => Volatile.Write(ref _outcome, WorkOutcome<T>.Of(work)));
    }

    public bool IsDone => Volatile.Read(ref _outcome) is not null;

    public bool KeepWaiting => !IsDone;

    /// <summary>The work's result; an exception of the work is thrown again here.</summary>
    public T Result => WorkOutcome<T>.Read(Volatile.Read(ref _outcome));

    public static BackgroundWork<T> Start(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return new BackgroundWork<T>(work);
    }
}
