#pragma warning disable RS0030 // Start-up and shut-down, outside every frame, are the one place a host waits on asynchronous work.

namespace SkinBrowser.Platform;

/// <summary>
/// The one place a host may wait on asynchronous work: before the first frame (starting servers) and after the
/// last (stopping them). Frame code never comes here; it waits in tasks.
/// </summary>
public static class HostStartup
{
    public static T Run<T>(Func<Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return work().GetAwaiter().GetResult();
    }

    public static void Run(Func<ValueTask> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        work().AsTask().GetAwaiter().GetResult();
    }
}
