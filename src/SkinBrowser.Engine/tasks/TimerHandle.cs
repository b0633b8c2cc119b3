namespace SkinBrowser.Platform;

/// <summary>
/// One timer of a <see cref="TimerQueue"/>. Cancelling a handle cancels its own timer only, and a handle is
/// never reused: once its timer has fired its last time or been cancelled, it stays not pending.
/// </summary>
public sealed class TimerHandle
{
    internal TimerHandle(Component owner, Action operation, float dueAt, float interval)
    {
        Owner = owner;
        Operation = operation;
        DueAt = dueAt;
        Interval = interval;
    }

    public Component Owner { get; }

    /// <summary>True until the timer has fired its last time or is cancelled.</summary>
    public bool IsPending { get; private set; } = true;

    internal Action Operation { get; }

    internal float DueAt { get; set; }

    /// <summary>Seconds between repeats; negative for a timer that fires once.</summary>
    internal float Interval { get; }

    public void Cancel() => IsPending = false;
}
