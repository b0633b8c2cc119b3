namespace SkinBrowser.Platform;

/// <summary>Suspends a task until the condition holds (checked once per frame in the task phase).</summary>
public sealed class WaitUntil(Func<bool> condition) : ITaskWait
{
    public bool KeepWaiting => !condition();
}
