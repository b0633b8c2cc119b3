using System.Text;

namespace SkinBrowser.Platform;

/// <summary>
/// The app's persistent data folder. Paths are absolute or relative to <see cref="Root"/>; a path made from
/// outside text (a name from a server's catalogue) goes through <see cref="ResolveInside"/> first, which refuses
/// one that leads out of the folder. Reads throw the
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
    public static string DefaultRoot() => Path.Combine(XdgFolders.DataHome(Environment.GetEnvironmentVariable), "skinbrowser");

    /// <summary>The absolute path of <paramref name="path"/>.</summary>
    public string Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Path.GetFullPath(path, Root);
    }

    /// <summary>
    /// The absolute path of <paramref name="relative"/> below <see cref="Root"/>; an
    /// <see cref="ArgumentException"/> when it is empty, rooted, or leads out of the data folder, by ".." or
    /// through a symbolic link on the way. The check is made now: a link changed after it is not seen.
    /// </summary>
    public string ResolveInside(string relative) =>
        TryResolveInside(relative, out var path, out var problem) ? path : throw new ArgumentException(problem, nameof(relative));

    /// <summary>As <see cref="ResolveInside"/>, false (and no path) instead of the exception.</summary>
    public bool TryResolveInside(string relative, out string path) => TryResolveInside(relative, out path, out _);

    public bool Exists(string path) => File.Exists(Resolve(path));

    /// <summary>Where the symbolic link at <paramref name="path"/> leads, as written in it (it may lead nowhere); none for anything else.</summary>
    public string? LinkTarget(string path) => new FileInfo(Resolve(path)).LinkTarget;

    public bool DirectoryExists(string path) => Directory.Exists(Resolve(path));

    public void CreateDirectory(string path) => Directory.CreateDirectory(Resolve(path));

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(Resolve(path));

    /// <summary>Removes the file; a file that is not there is no failure.</summary>
    public void Delete(string path) => File.Delete(Resolve(path));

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

    private bool TryResolveInside(string relative, out string path, out string problem)
    {
        path = "";
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative))
        {
            problem = $"'{relative}' is not a path inside the data folder.";
            return false;
        }
        var candidate = Path.GetFullPath(relative, Root);
        bool inside;
        try
        {
            inside = IsBelow(candidate, Root) && IsBelow(RealPath(candidate), RealPath(Root));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A link loop, or a part that cannot be looked at: nothing is known to be inside.
            inside = false;
        }
        if (!inside)
        {
            problem = $"'{relative}' leads out of the data folder.";
            return false;
        }
        path = candidate;
        problem = "";
        return true;
    }

    private static bool IsBelow(string path, string folder) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// <paramref name="fullPath"/> with every symbolic link among its existing parts replaced by what it points
    /// at; the parts that do not exist yet are kept as they are. The path has no "." or ".." parts (it came
    /// from <see cref="Path.GetFullPath(string)"/>), so this walk matches what the system will open.
    /// </summary>
    private static string RealPath(string fullPath, int depth = 0)
    {
        // As the system does, a chain of links this long counts as a loop.
        if (depth > 40)
        {
            throw new IOException($"Too many levels of symbolic links in {fullPath}.");
        }
        var root = Path.GetPathRoot(fullPath)!;
        var current = root;
        foreach (var part in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            var link = new FileInfo(next).LinkTarget;
            current = link is null ? next : RealPath(Path.GetFullPath(link, current), depth + 1);
        }
        return current;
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
