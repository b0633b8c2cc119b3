namespace SkinBrowser.Platform;

/// <summary>Which platform the app runs on. The desktop is never Android; tests switch it to try the phone paths.</summary>
public static class PlatformIdentity
{
    public static bool IsAndroid { get; set; }
}
