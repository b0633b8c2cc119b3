namespace SkinBrowser.Platform;

/// <summary>
/// A wait whose work can stop once nobody waits for it: a download, or work done on its answer. The task runner
/// tells it when a task starts and stops waiting; when the last waiting task ends before the work is done (its
/// component hidden or destroyed, the scene reloaded, the task stopped), the work is cancelled, so that no
/// connection outlives its purpose. Work that no task ever waited for is left alone.
/// </summary>
public interface IAbandonableWait : ITaskWait
{
    /// <summary>A task has begun to wait for this (main thread).</summary>
    void AddWaiter();

    /// <summary>A task no longer waits: it went on (<paramref name="abandoned"/> false) or ended while waiting (true).</summary>
    void RemoveWaiter(bool abandoned);
}
