namespace SkinBrowser.Platform.Sharing;

/// <summary>How a share ended, as the share sheet reports it.</summary>
public enum ShareResult
{
    /// <summary>A target took the message, but whether it was sent is not known (a mail program was opened).</summary>
    Undetermined,

    Shared,

    NotShared,
}
