namespace SkinBrowser.Platform;

public enum UserFileReadStatus
{
    Read,

    /// <summary>No file there (or a folder).</summary>
    Missing,

    /// <summary>Over the reader's limit; nothing was kept.</summary>
    TooLarge,

    /// <summary>There, but not readable (permissions, a device error).</summary>
    Unreadable,
}
