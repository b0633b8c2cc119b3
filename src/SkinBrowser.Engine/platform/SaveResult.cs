namespace SkinBrowser.Platform;

/// <summary>The outcome of writing a file for the user: where it went, or why it did not.</summary>
public readonly record struct SaveResult(SaveStatus Status, string Path, string Detail)
{
    public bool Succeeded => Status == SaveStatus.Saved;

    public static SaveResult Saved(string path) => new(SaveStatus.Saved, path, "");

    public static SaveResult Refused(string path) => new(SaveStatus.PermissionRefused, path, "the storage permission is not granted");
}
