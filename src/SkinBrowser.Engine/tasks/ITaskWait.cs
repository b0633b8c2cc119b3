namespace SkinBrowser.Platform;

/// <summary>Something a task can yield that keeps it suspended until it is ready (a web request, a condition).</summary>
public interface ITaskWait
{
    /// <summary>Polled on the main thread in the frame's task phase.</summary>
    bool KeepWaiting { get; }
}
