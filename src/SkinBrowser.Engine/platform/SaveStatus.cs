namespace SkinBrowser.Platform;

/// <summary>How a write for the user ended.</summary>
public enum SaveStatus
{
    Saved,

    /// <summary>The platform refused the write: the storage permission is not granted.</summary>
    PermissionRefused,

    /// <summary>The folder to write into does not exist, lies outside the storage, or cannot be made.</summary>
    FolderUnavailable,

    /// <summary>The folder is there but the file could not be written (read-only, full, a folder in its place).</summary>
    WriteFailed,
}
