using System.Text;

namespace SkinBrowser.Platform;

/// <summary>
/// The desktop's gallery: the user's Pictures folder, with each album a folder in it. Pictures is
/// <c>XDG_PICTURES_DIR</c> of <c>$XDG_CONFIG_HOME/user-dirs.dirs</c> (<c>~/.config/user-dirs.dirs</c>), read as
/// text with <c>$HOME</c> expanded and nothing executed, else <c>~/Pictures</c>. A value that leads out of the
/// home folder (<c>$HOME/../../etc</c>, an absolute path elsewhere) is not used: saving goes to <c>~/Pictures</c>
/// and one line says why, since a file that anyone could have planted must not choose where the app writes. As on
/// a phone, saving needs the storage permission.
/// </summary>
public sealed class PicturesGallery : IGallerySaver
{
    public const string UserDirsFileName = "user-dirs.dirs";
    public const string PicturesKey = "XDG_PICTURES_DIR";

    private readonly Func<IRuntimePermissions> _permissions;
    private readonly Func<string, string?> _environment;
    private readonly DebugLog? _log;
    private string? _override;
    private bool _toldOutside;

    /// <param name="permissions">The permissions as they are at the time of a save.</param>
    /// <param name="environment">Reads an environment variable; the process's own when none.</param>
    /// <param name="log">Where a Pictures folder outside the home folder is reported, once.</param>
    public PicturesGallery(Func<IRuntimePermissions> permissions, Func<string, string?>? environment = null, DebugLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        _permissions = permissions;
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _log = log;
    }

    public string? FolderOverride
    {
        get => _override;
        set => _override = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The folder that holds the albums.</summary>
    public string PicturesFolder => _override ?? UserPictures();

    public SaveResult Save(PixelImage image, string album, string name)
    {
        ArgumentNullException.ThrowIfNull(image);
        var folder = Path.Combine(PicturesFolder, album ?? "");
        if (!IsPlainName(album) || !IsPlainName(name))
        {
            return new SaveResult(SaveStatus.FolderUnavailable, folder, $"the album '{album}' or the name '{name}' is not a plain file name");
        }
        if (!_permissions().IsGranted(PermissionNames.WriteExternalStorage))
        {
            return SaveResult.Refused(folder);
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new SaveResult(SaveStatus.FolderUnavailable, folder, $"the folder {folder} cannot be made: {e.Message}");
        }
        try
        {
            var written = AtomicFile.WriteNew(folder, GalleryNames.For(name), ImageCodec.EncodePng(image));
            return written is null
                ? new SaveResult(SaveStatus.WriteFailed, folder, $"every name for '{name}' is taken in {folder}")
                : SaveResult.Saved(written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveResult(SaveStatus.WriteFailed, folder, e.Message);
        }
    }

    /// <summary>
    /// <c>XDG_PICTURES_DIR</c> from the user's folders file: a value "$HOME/..." is under the home folder and an
    /// absolute one stands as it is; any other form, like a missing file or key, means <c>~/Pictures</c>.
    /// </summary>
    public static string? ReadUserDirs(string text, string home)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(PicturesKey + "=", StringComparison.Ordinal))
            {
                continue;
            }
            var value = Unquote(line[(PicturesKey.Length + 1)..]);
            if (value.StartsWith("$HOME", StringComparison.Ordinal) && (value.Length == 5 || value[5] == '/'))
            {
                found = Path.GetFullPath(home + value[5..]);
            }
            else if (value.StartsWith('/'))
            {
                found = Path.GetFullPath(value);
            }
        }
        return found;
    }

    private string UserPictures()
    {
        var home = Path.GetFullPath(XdgFolders.Home(_environment));
        var usual = Path.Combine(home, "Pictures");
        var file = Path.Combine(XdgFolders.ConfigHome(_environment), UserDirsFileName);
        string? pictures = null;
        try
        {
            pictures = File.Exists(file) ? ReadUserDirs(File.ReadAllText(file, Encoding.UTF8), home) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file names no folder; the usual one serves.
        }
        if (pictures is null || IsInside(pictures, home))
        {
            return pictures ?? usual;
        }
        if (!_toldOutside)
        {
            _toldOutside = true;
            _log?.WriteOutside(LogLevel.Error, $"{PicturesKey} of {file} is outside the home folder {home}; pictures are saved in {usual} instead: ", pictures);
        }
        return usual;
    }

    /// <summary>The folder is the home folder or lies below it, both already normalised.</summary>
    private static bool IsInside(string folder, string home) =>
        folder == home || folder.StartsWith(Path.TrimEndingDirectorySeparator(home) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The value between double quotes, with backslash escapes taken literally, as the shell would.</summary>
    private static string Unquote(string value)
    {
        if (value.Length < 2 || value[0] != '"')
        {
            return value;
        }
        var text = new StringBuilder();
        for (var i = 1; i < value.Length; i++)
        {
            var c = value[i];
            if (c == '"')
            {
                break;
            }
            if (c == '\\' && i + 1 < value.Length)
            {
                c = value[++i];
            }
            text.Append(c);
        }
        return text.ToString();
    }

    private static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\0']) < 0;
}
