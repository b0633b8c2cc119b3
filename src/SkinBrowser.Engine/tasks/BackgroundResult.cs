namespace SkinBrowser.Platform;

/// <summary>
/// What <see cref="WebRequest.Then"/>'s work made of a request's answer, computed off the main thread. A task
/// yields it and reads <see cref="Result"/> once it is done; stopping the last task that waits for it aborts
/// the request.
/// </summary>
public sealed class BackgroundResult<T> : IAbandonableWait
{
    private readonly WebRequest _request;
    private WorkOutcome<T>? _outcome;

    internal BackgroundResult(WebRequest request, Func<WebRequest, T> work)
    {
        _request = request;
        var caller = Environment.CurrentManagedThreadId;
        // The work runs right on the worker that finished the request, with no second hop through the thread pool
        // that would cost a frame when the pool is busy; only a request that was done before this line goes there.
        _ = request.Completion.ContinueWith(
            _ =>
            {
                if (Environment.CurrentManagedThreadId == caller)
                {
                    _ = Task.Run(() => Run(work));
                    return;
                }
                Run(work);
            },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public WebRequest Request => _request;

    public bool IsDone => Volatile.Read(ref _outcome) is not null;

    public bool KeepWaiting => !IsDone;

    /// <summary>The work's result; an exception of the work is thrown again here, on the main thread.</summary>
    public T Result => WorkOutcome<T>.Read(Volatile.Read(ref _outcome));

    void IAbandonableWait.AddWaiter() => ((IAbandonableWait)_request).AddWaiter();

    void IAbandonableWait.RemoveWaiter(bool abandoned) => ((IAbandonableWait)_request).RemoveWaiter(abandoned);

    private void Run(Func<WebRequest, T> work) => Volatile.Write(ref _outcome, WorkOutcome<T>.Of(() => work(_request)));
}
