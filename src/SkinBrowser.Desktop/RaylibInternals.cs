using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// The addresses of functions that the raylib binary keeps to itself: those of the window library it is built
/// on, which raylib does not export. Their offsets come from the binary's full symbol table, and the load base
/// they are added to is checked against three of raylib's exported functions before any address is handed out.
/// </summary>
internal static class RaylibInternals
{
    private static readonly string[] Anchors = ["InitWindow", "GetWindowHandle", "PollInputEvents"];

    /// <summary>Every one of <paramref name="names"/> by its address; none, with the reason, when any cannot be had safely.</summary>
    public static IReadOnlyDictionary<string, nint>? TryResolve(IReadOnlyCollection<string> names, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || !RuntimeInformation.ProcessArchitecture.Equals(Architecture.X64))
        {
            reason = "only the Linux x64 build of raylib is read";
            return null;
        }
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchors = Anchors.Select(name => (name, address: NativeLibrary.GetExport(library, name))).ToArray();
            if (LoadedFile(anchors[0].address) is not { } path)
            {
                reason = "the raylib binary was not found among the process's mappings";
                return null;
            }
            var offsets = ElfSymbols.Functions(path, [.. names, .. Anchors]);
            nint? loadBase = null;
            foreach (var (name, address) in anchors)
            {
                if (!offsets.TryGetValue(name, out var offset))
                {
                    reason = $"{path} lists no {name}";
                    return null;
                }
                var candidate = address - (nint)offset;
                if (loadBase is { } known && known != candidate)
                {
                    reason = $"the symbol table of {path} does not match the loaded library";
                    return null;
                }
                loadBase = candidate;
            }
            var found = new Dictionary<string, nint>(StringComparer.Ordinal);
            foreach (var name in names)
            {
                if (!offsets.TryGetValue(name, out var offset))
                {
                    reason = $"{path} lists no {name}";
                    return null;
                }
                found[name] = loadBase!.Value + (nint)offset;
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException
                                      or OverflowException or ArgumentOutOfRangeException)
        {
            reason = e.Message;
            return null;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? LoadedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6)
            {
                continue;
            }
            var range = fields[0].Split('-');
            if (range.Length != 2
                || !ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
            {
                continue;
            }
            if ((ulong)address >= start && (ulong)address < end)
            {
                var path = fields[5].Trim();
                return path.StartsWith('/') && File.Exists(path) ? path : null;
            }
        }
        return null;
    }
}
