namespace SkinBrowser.Platform;

/// <summary>Suspends a task for a number of seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
