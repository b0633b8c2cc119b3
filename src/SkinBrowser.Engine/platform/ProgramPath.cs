namespace SkinBrowser.Platform;

/// <summary>
/// Finds a program as a shell would, without one: a name is looked up in the folders of <c>PATH</c>. Shared as
/// source by the engine, the skin server and the window tests, which do not reference each other.
/// </summary>
internal static class ProgramPath
{
    /// <summary>
    /// The absolute path of <paramref name="program"/>: a path (with a "/") when it names an executable file, a
    /// name when an executable file of that name lies in an absolute folder of <c>PATH</c>; none otherwise.
    /// </summary>
    /// <param name="program">A program's name, or a path to it.</param>
    /// <param name="environment">Reads an environment variable (<c>PATH</c>); the process's own when none.</param>
    public static string? Find(string program, Func<string, string?>? environment = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        if (program.Contains('/', StringComparison.Ordinal))
        {
            return IsExecutable(program) ? Path.GetFullPath(program) : null;
        }
        var folders = ((environment ?? Environment.GetEnvironmentVariable)("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders)
        {
            // A relative entry would make the program depend on where the app was started.
            if (!Path.IsPathRooted(folder))
            {
                continue;
            }
            var candidate = Path.Combine(folder, program);
            if (IsExecutable(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static bool IsExecutable(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            if (OperatingSystem.IsWindows())
            {
                return true;
            }
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
