namespace SkinBrowser.Platform;

/// <summary>
/// The shared storage of tests and headless hosts: a phone's root path, the folders a test says exist, and
/// the files written, kept in memory. Every folder asked about is recorded, in order, so the search for the
/// game's folder can be followed; nothing touches the machine's disk.
/// </summary>
public sealed class ScriptedExternalStorage : IExternalStorage
{
    public const string PhoneRoot = "/storage/emulated/0";

    public string? RootOverride { get; set; }

    public string RootPath => RootOverride ?? PhoneRoot;

    /// <summary>The folders that exist, as absolute paths.</summary>
    public HashSet<string> Folders { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Every folder asked about, exactly as asked.</summary>
    public List<string> AskedFolders { get; } = [];

    public bool FolderExists(string path)
    {
        AskedFolders.Add(path);
        return Folders.Contains(Normal(path));
    }

    public bool FileExists(string path) => Files.ContainsKey(Normal(path));

    public SaveResult WriteFile(string path, byte[] data)
    {
        var full = Normal(path);
        if (!Folders.Contains(Path.GetDirectoryName(full) ?? ""))
        {
            return new SaveResult(SaveStatus.FolderUnavailable, full, "no such folder");
        }
        Files[full] = data;
        return SaveResult.Saved(full);
    }

    private static string Normal(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
