using System.Runtime.InteropServices;

namespace SkinBrowser.Platform;

/// <summary>
/// The one way a whole file is replaced: the bytes go to a temporary file in the target's folder, are flushed
/// to the device, and the temporary file is renamed over the target; on any failure the temporary file is
/// removed and the target is left as it was.
/// <para>
/// What it promises. Against the process being killed at any moment: a reader (this process on its next run,
/// or another one) finds the old file whole or the new file whole, never a mix or a cut-off file, because the
/// rename is the only step that changes what the target's name points at, and a rename within one folder is
/// atomic. Against power loss: on Linux the file's content is synced before the rename and the folder is
/// synced after it, so once <see cref="Write"/> returns the new file survives a power cut on file systems that
/// honour fsync (ext4, xfs, btrfs); a cut during the call leaves the old or the new file. Where the folder
/// cannot be synced (Windows, a C library that is not glibc, a file system that refuses fsync on a folder) the
/// rename itself may be lost to a power cut, which brings back the old file whole; the new content is then
/// still safe from kills but not durable. A leftover temporary file (named ".name.random.tmp") is possible
/// only after a kill or power cut between its creation and the rename.
/// </para>
/// <para>
/// Shared as source by the engine and the skin server, which do not reference each other.
/// </para>
/// </summary>
internal static class AtomicFile
{
    /// <param name="path">The file to replace or create.</param>
    /// <param name="bytes">Its whole new content.</param>
    /// <param name="createMode">
    /// The permissions of the new file on Unix, for a file that only its owner may read; by default the
    /// process's usual ones. The temporary file is made with them, so the content is never readable by others.
    /// </param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? createMode = null)
    {
        var target = Path.GetFullPath(path);
        var temporary = TemporaryBeside(target);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (createMode is { } mode && !OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = mode;
            }
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
        SyncFolder(Path.GetDirectoryName(target)!);
    }

    /// <summary>
    /// Writes the bytes under the first of <paramref name="names"/> in <paramref name="folder"/> that nothing holds
    /// yet, never replacing a file, even one that another program makes at the same moment: the temporary file
    /// takes the name by a rename that fails when the name is taken. The path written, or none when every name
    /// was taken; on a failure nothing is left behind.
    /// </summary>
    public static string? WriteNew(string folder, IEnumerable<string> names, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(names);
        var temporary = TemporaryBeside(Path.Combine(Path.GetFullPath(folder), "new"));
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            foreach (var name in names)
            {
                var target = Path.Combine(Path.GetDirectoryName(temporary)!, name);
                if (Path.Exists(target))
                {
                    continue;
                }
                try
                {
                    // Without overwrite the runtime links the new name, which fails if anything holds it by then.
                    File.Move(temporary, target, overwrite: false);
                }
                catch (IOException) when (Path.Exists(target) && File.Exists(temporary))
                {
                    continue;
                }
                SyncFolder(Path.GetDirectoryName(target)!);
                return target;
            }
            DeleteQuietly(temporary);
            return null;
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    public static async Task WriteAsync(string path, ReadOnlyMemory<byte> bytes, CancellationToken token = default)
    {
        var target = Path.GetFullPath(path);
        var temporary = TemporaryBeside(target);
        try
        {
            var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.Asynchronous);
            await using (stream.ConfigureAwait(false))
            {
                await stream.WriteAsync(bytes, token).ConfigureAwait(false);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
        SyncFolder(Path.GetDirectoryName(target)!);
    }

    /// <summary>A fresh name in the target's own folder (a rename across file systems would not be atomic),
    /// hidden and ending in ".tmp" so that listings by the target's pattern do not pick it up.</summary>
    private static string TemporaryBeside(string target) =>
        Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");

    private static void DeleteQuietly(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is the one worth telling; a stray temporary file harms no reader.
        }
    }

    /// <summary>Makes the rename itself durable. .NET opens no handle on a folder, so this asks the C library.</summary>
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            var descriptor = Open(folder, ReadOnlyCloseOnExec);
            if (descriptor < 0)
            {
                return;
            }
            _ = Fsync(descriptor);
            _ = Close(descriptor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the new file is whole, only its rename may not outlive a power cut.
        }
    }

    private const string CLibrary = "libc.so.6";
    // O_RDONLY | O_CLOEXEC, whose values Linux shares across its processor families; a process started while
    // the folder is open does not inherit the descriptor.
    private const int ReadOnlyCloseOnExec = 0x80000;

    // Classic imports: the generated kind would need unsafe code in both projects that share this file.
    [DllImport(CLibrary, EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport(CLibrary, EntryPoint = "fsync")]
    private static extern int Fsync(int descriptor);

    [DllImport(CLibrary, EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
