namespace SkinBrowser.Platform.Sharing;

/// <summary>The names the desktop's share sheet gives its targets in a result, so that the app can say what became of a share.</summary>
public static class ShareTargets
{
    public const string Clipboard = "Clipboard";
    public const string Mail = "E-mail";
}
