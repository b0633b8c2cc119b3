namespace SkinBrowser.Platform;

/// <summary>
/// The desktop's stand-in for the phone's shared storage: the data folder of the Linux launcher of the game's
/// mobile edition, <c>$XDG_DATA_HOME/mcpelauncher</c> (<c>~/.local/share/mcpelauncher</c>), or the Flatpak
/// build's <c>~/.var/app/io.mrarm.mcpelauncher/data/mcpelauncher</c> when only that one exists. The launcher
/// keeps the game's own folder, <c>games/com.mojang/minecraftpe</c>, under it as a phone does. As on a phone,
/// writing here needs the storage permission.
/// </summary>
public sealed class LauncherDataStorage : IExternalStorage
{
    public const string LauncherFolderName = "mcpelauncher";
    public const string FlatpakAppId = "io.mrarm.mcpelauncher";

    private readonly Func<IRuntimePermissions> _permissions;
    private readonly Func<string, string?> _environment;
    private string? _override;

    /// <param name="permissions">The permissions as they are at the time of a write.</param>
    /// <param name="environment">Reads an environment variable; the process's own when none.</param>
    public LauncherDataStorage(Func<IRuntimePermissions> permissions, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        _permissions = permissions;
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    public string? RootOverride
    {
        get => _override;
        // A relative folder is taken from where the app was started, once, so that every candidate path
        // built from the root is absolute.
        set => _override = string.IsNullOrEmpty(value) ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
    }

    public string RootPath => _override ?? LauncherRoot();

    public bool FolderExists(string path) => Inside(path) is { } full && Directory.Exists(full);

    public bool FileExists(string path) => Inside(path) is { } full && File.Exists(full);

    public SaveResult WriteFile(string path, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var full = Inside(path);
        if (full is null)
        {
            return new SaveResult(SaveStatus.FolderUnavailable, path, $"{path} lies outside the storage at {RootPath}");
        }
        if (!_permissions().IsGranted(PermissionNames.WriteExternalStorage))
        {
            return SaveResult.Refused(full);
        }
        if (!Directory.Exists(Path.GetDirectoryName(full)))
        {
            return new SaveResult(SaveStatus.FolderUnavailable, full, $"the folder {Path.GetDirectoryName(full)} does not exist");
        }
        try
        {
            AtomicFile.Write(full, data);
            return SaveResult.Saved(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveResult(SaveStatus.WriteFailed, full, e.Message);
        }
    }

    /// <summary>The launcher's data folder: the XDG one, unless only the Flatpak one exists.</summary>
    private string LauncherRoot()
    {
        var xdg = Path.GetFullPath(Path.Combine(XdgFolders.DataHome(_environment), LauncherFolderName));
        var flatpak = Path.GetFullPath(Path.Combine(XdgFolders.Home(_environment), ".var", "app", FlatpakAppId, "data", LauncherFolderName));
        return !Directory.Exists(xdg) && Directory.Exists(flatpak) ? flatpak : xdg;
    }

    /// <summary>The absolute form of <paramref name="path"/> when it lies in the root, or none.</summary>
    private string? Inside(string path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathRooted(path))
        {
            return null;
        }
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        var root = RootPath;
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full == root || full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
