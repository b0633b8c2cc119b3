using System.Runtime.InteropServices;

namespace SkinServer.Serving;

/// <summary>
/// The few Linux calls that open a file beneath a folder that is already open, and read its size, times and
/// identity from the open descriptor: with them a request checks its file in one step, without walking every
/// component of the path through realpath.
/// </summary>
internal static partial class BeneathRoot
{
    /// <summary>Linux's statx fields that a file is served by.</summary>
    public readonly record struct Status(bool IsRegularFile, long Size, long ModifiedSeconds, uint ModifiedNanoseconds, ulong Inode, ulong Device);

    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const ulong ResolveNoMagicLinks = 0x02;
    private const ulong ResolveBeneath = 0x08;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasicStats = 0x7ff;
    private const int StatxSize = 256;
    private const ushort FileTypeMask = 0xF000;
    private const ushort RegularFile = 0x8000;
    private const nint SysOpenat2 = 437;
    private const int NotPermitted = 1;
    private const int NoSuchCall = 38;

    private static int _openat2Missing;

    /// <summary>Opens a folder, to open files beneath it later; -1 when it cannot be opened.</summary>
    public static int OpenFolder(string path) => Open(path, OpenReadOnly | OpenCloseOnExec);

    /// <summary>
    /// Opens <paramref name="relative"/> for reading beneath the open folder <paramref name="folder"/>: links are
    /// followed only while they stay inside it (the kernel refuses the rest), so an opened file is inside. False
    /// when nothing was opened: no such file, a link the kernel would not follow (one that leads out, or an
    /// absolute one that may still land inside), or no such call in this kernel.
    /// </summary>
    public static bool TryOpenBeneath(int folder, string relative, out int descriptor)
    {
        descriptor = -1;
        if (Volatile.Read(ref _openat2Missing) != 0)
        {
            return false;
        }

        var how = new OpenHow { Flags = OpenReadOnly | OpenNonBlocking | OpenCloseOnExec, Resolve = ResolveBeneath | ResolveNoMagicLinks };
        var result = (int)Syscall(SysOpenat2, folder, relative, ref how, (nint)Marshal.SizeOf<OpenHow>());
        if (result >= 0)
        {
            descriptor = result;
            return true;
        }

        // An older kernel or a sandbox without openat2: every later request goes the slow way at once.
        if (Marshal.GetLastPInvokeError() is NoSuchCall or NotPermitted)
        {
            Volatile.Write(ref _openat2Missing, 1);
        }

        return false;
    }

    /// <summary>Opens a file by its path, following every link; -1 when it cannot be opened.</summary>
    public static int OpenByPath(string path) => Open(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);

    public static unsafe bool TryStatus(int descriptor, out Status status)
    {
        var buffer = stackalloc byte[StatxSize];
        if (Statx(descriptor, "", AtEmptyPath, StatxBasicStats, buffer) != 0)
        {
            status = default;
            return false;
        }

        var mode = *(ushort*)(buffer + 28);
        status = new Status(
            (mode & FileTypeMask) == RegularFile,
            *(long*)(buffer + 40),
            *(long*)(buffer + 112),
            *(uint*)(buffer + 120),
            *(ulong*)(buffer + 32),
            ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140));
        return true;
    }

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int Close(int descriptor);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "syscall", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial nint Syscall(nint number, int folder, string path, ref OpenHow how, nint size);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int descriptor, string path, int flags, uint mask, byte* buffer);

    [StructLayout(LayoutKind.Sequential)]
    private struct OpenHow
    {
        public ulong Flags;
        public ulong Mode;
        public ulong Resolve;
    }
}
