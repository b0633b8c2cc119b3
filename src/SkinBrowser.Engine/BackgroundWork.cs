namespace SkinBrowser.Platform;

/// <summary>
/// A piece of CPU or disk work run on the thread pool, so that a frame never waits for it. A task yields it and
/// reads <see cref="Result"/> or <see cref="Error"/> once it is done; the work must touch nothing that the main
/// thread changes meanwhile.
/// </summary>
public sealed class BackgroundWork<T> : ITaskWait
{
    private readonly Task<T> _work;

    private BackgroundWork(Func<T> work) => _work = Task.Run(work);

    public bool IsDone => _work.IsCompleted;

    public bool KeepWaiting => !IsDone;

    /// <summary>What the work returned; throws while it runs or when it failed.</summary>
    public T Result => _work.IsCompletedSuccessfully
        ? _work.Result
        : throw new InvalidOperationException(IsDone ? "The work failed." : "The work is not done.", Error);

    /// <summary>What the work threw, once it is done; none when it succeeded or still runs.</summary>
    public Exception? Error => _work.IsFaulted ? _work.Exception!.GetBaseException() : null;

    public static BackgroundWork<T> Start(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return new BackgroundWork<T>(work);
    }
}
