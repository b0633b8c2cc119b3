namespace SkinBrowser.Platform;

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

/// <summary>The outcome of writing a file for the user: where it went, or why it did not.</summary>
public readonly record struct SaveResult(SaveStatus Status, string Path, string Detail)
{
    public bool Succeeded => Status == SaveStatus.Saved;

    public static SaveResult Saved(string path) => new(SaveStatus.Saved, path, "");

    public static SaveResult Refused(string path) => new(SaveStatus.PermissionRefused, path, "the storage permission is not granted");
}
