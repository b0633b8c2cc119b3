namespace SkinBrowser.Platform;

/// <summary>
/// The phone's shared storage, where other apps keep their data (the game's custom skin file). Paths are
/// absolute, as the root gives them; only what lies inside the root belongs to the storage: a folder or file
/// elsewhere does not exist for it, and nothing is written there.
/// </summary>
public interface IExternalStorage
{
    /// <summary>The storage's root folder, as Android's <c>getExternalStorageDirectory().getPath()</c> gives it.</summary>
    string RootPath { get; }

    /// <summary>A folder to use as the root instead of the platform's own; none leaves the platform's.</summary>
    string? RootOverride { get; set; }

    bool FolderExists(string path);

    bool FileExists(string path);

    /// <summary>Writes the whole file into an existing folder, replacing a file of that name atomically.</summary>
    SaveResult WriteFile(string path, byte[] data);
}
