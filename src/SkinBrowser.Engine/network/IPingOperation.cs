namespace SkinBrowser.Platform;

/// <summary>One ping in flight, observed from the main thread.</summary>
public interface IPingOperation
{
    /// <summary>True once the host has answered. A ping that fails or gets no answer never finishes.</summary>
    bool IsDone { get; }
}
