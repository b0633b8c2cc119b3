namespace SkinServer;

/// <summary>The three kinds of house ad that the ads route answers for.</summary>
public enum AdKind
{
    /// <summary>A 320x50 strip at the top of the screen.</summary>
    Banner,

    /// <summary>A full-screen still ad with a close button.</summary>
    Interstitial,

    /// <summary>A full-screen video that earns a reward.</summary>
    Rewarded,
}
