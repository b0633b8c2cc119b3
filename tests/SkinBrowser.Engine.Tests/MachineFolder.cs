using System.Diagnostics;

namespace SkinBrowser.Tests.Platform;

/// <summary>
/// A real folder under the system's temporary folder for the tests of the machine's services, with the awkward
/// things a user's disk can hold: read-only folders, symbolic link loops, files where folders belong, and small
/// programs. Removed with everything in it on dispose.
/// </summary>
public sealed class MachineFolder : IDisposable
{
    private readonly List<string> _readOnly = [];

    public MachineFolder()
    {
        Root = Directory.CreateTempSubdirectory("skinbrowser-machine-").FullName;
    }

    public string Root { get; }

    public string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    /// <summary>Makes the folder and its parents, and returns its path.</summary>
    public string Folder(params string[] parts) => Directory.CreateDirectory(Path(parts)).FullName;

    public string File(string relative, byte[] content)
    {
        var path = Path(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>A shell script that the system can run; <paramref name="body"/> follows the #! line.</summary>
    public string Program(string relative, string body)
    {
        var path = File(relative, System.Text.Encoding.UTF8.GetBytes("#!/bin/sh\n" + body + "\n"));
        SetMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Makes <paramref name="folder"/> refuse new files. The mode bits stop every user but root; for root, the
    /// folder is also made immutable. A machine where neither holds cannot run the test, which says so.
    /// </summary>
    public void MakeReadOnly(string folder)
    {
        SetMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        _readOnly.Add(folder);
        if (!AcceptsFiles(folder))
        {
            return;
        }
        Run("chattr", "+i", folder);
        if (AcceptsFiles(folder))
        {
            throw new InvalidOperationException($"{folder} cannot be made read-only on this machine (root ignores the mode bits, and chattr +i did not hold).");
        }
    }

    public void Dispose()
    {
        foreach (var folder in _readOnly)
        {
            if (IsRoot())
            {
                Run("chattr", "-i", folder);
            }
            SetMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.Delete(Root, recursive: true);
    }

    /// <summary>Every file under the root, relative to it, in ordinal order.</summary>
    public string[] Files() =>
        [.. Directory.EnumerateFiles(Root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, IgnoreInaccessible = true })
            .Select(f => System.IO.Path.GetRelativePath(Root, f)).Order(StringComparer.Ordinal)];

    private static void SetMode(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("The machine's services are those of a Linux desktop.");
        }
        System.IO.File.SetUnixFileMode(path, mode);
    }

    private static bool IsRoot() => Environment.UserName == "root";

    private static bool AcceptsFiles(string folder)
    {
        var probe = System.IO.Path.Combine(folder, ".probe");
        try
        {
            System.IO.File.WriteAllBytes(probe, []);
            System.IO.File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(start)!;
            process.StandardError.ReadToEnd();
            process.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No such program: the caller checks whether the folder took the change.
        }
    }
}
