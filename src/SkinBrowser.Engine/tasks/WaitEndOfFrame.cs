namespace SkinBrowser.Platform;

/// <summary>Suspends a task until drawing of the current frame is done.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}
