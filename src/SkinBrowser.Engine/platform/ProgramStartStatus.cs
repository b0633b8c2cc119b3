namespace SkinBrowser.Platform;

/// <summary>Where a program started without waiting for it stands.</summary>
public enum ProgramStartStatus
{
    /// <summary>Being started, or watched for an exit at once.</summary>
    Pending,

    /// <summary>It runs: still running once the watch was over, or ended with exit code 0.</summary>
    Started,

    /// <summary>There is no program to start: not installed, or no launch command for what was asked.</summary>
    NotFound,

    /// <summary>It could not be started, or it exited at once with a nonzero code.</summary>
    Failed,

    /// <summary>What was asked for is not allowed (an address of another scheme).</summary>
    Refused,
}
