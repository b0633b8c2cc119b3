using System.Text;

namespace SkinBrowser.Platform;

/// <summary>
/// The app's persistent data folder. Paths are absolute or relative to <see cref="Root"/>. Reads throw the
/// usual IO exceptions for the caller to report; whole-file writes go through <see cref="AtomicFile"/>, so a
/// reader never sees half a file.
/// </summary>
public sealed class DataFiles
{
    private static readonly EnumerationOptions ListOptions = new()
    {
        MatchType = MatchType.Simple,
        MatchCasing = MatchCasing.CaseSensitive,
        RecurseSubdirectories = false,
        IgnoreInaccessible = true,
    };

    public DataFiles(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The data folder at <paramref name="root"/>, made when missing; the IO exceptions say why it cannot be.</summary>
    public static DataFiles Create(string root)
    {
        var files = new DataFiles(root);
        Directory.CreateDirectory(files.Root);
        return files;
    }

    /// <summary><c>$XDG_DATA_HOME/skinbrowser</c>, or <c>~/.local/share/skinbrowser</c> when that is unset or
    /// relative (relative values are to be ignored, as the XDG rules say).</summary>
    public static string DefaultRoot()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(dataHome, "skinbrowser");
    }

    /// <summary>The absolute path of <paramref name="path"/>.</summary>
    public string Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Path.GetFullPath(path, Root);
    }

    public bool Exists(string path) => File.Exists(Resolve(path));

    public bool DirectoryExists(string path) => Directory.Exists(Resolve(path));

    public void CreateDirectory(string path) => Directory.CreateDirectory(Resolve(path));

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(Resolve(path));

    public string ReadAllText(string path) => File.ReadAllText(Resolve(path), Encoding.UTF8);

    /// <summary>Writes the whole file atomically, creating its folder when missing.</summary>
    public void WriteAllBytes(string path, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var target = Resolve(path);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        AtomicFile.Write(target, data);
    }

    /// <summary>Writes UTF-8 text without a byte order mark, atomically.</summary>
    public void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));
    }

    /// <summary>
    /// The files (not folders) directly in <paramref name="folder"/> whose names match
    /// <paramref name="pattern"/> (<c>*</c> and <c>?</c>, case-sensitive), as absolute paths in ordinal order
    /// of name. A missing folder lists nothing.
    /// </summary>
    public string[] List(string folder, string pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var resolved = Resolve(folder);
        if (!Directory.Exists(resolved))
        {
            return [];
        }
        var files = Directory.GetFiles(resolved, pattern, ListOptions);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
