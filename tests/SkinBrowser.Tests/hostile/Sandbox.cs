using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.Hostile;

/// <summary>
/// A temporary folder holding the app's data folder and, beside it, a folder with a secret file that hostile
/// answers aim at; a snapshot of everything outside the data folder shows whether anything was written there.
/// </summary>
public sealed class Sandbox : IDisposable
{
    public const string SecretText = "outside-secret-5d1c3e";

    public Sandbox()
    {
        Root = Directory.CreateTempSubdirectory("skinbrowser-hostile-").FullName;
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDir);
        var outside = Path.Combine(Root, "outside");
        Directory.CreateDirectory(outside);
        OutsideFile = Path.Combine(outside, "secret.txt");
        File.WriteAllText(OutsideFile, SecretText);
    }

    public string Root { get; }

    public string DataDir { get; }

    public string OutsideFile { get; }

    /// <summary>Every file and folder outside the data folder, with its size and time of last write.</summary>
    public IReadOnlyList<string> OutsideDataFolder() =>
    [
        .. Directory.EnumerateFileSystemEntries(Root, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(DataDir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(p => new FileInfo(p) is { Exists: true } f ? $"{p} {f.Length} {f.LastWriteTimeUtc.Ticks}" : p + "/"),
    ];

    public void Dispose()
    {
        // A cache file the app's last download was still writing as it ended is gone a moment later.
        if (!Poll.Until(TryDelete, 5))
        {
            // Still held: the delete's own error says by what.
            Directory.Delete(Root, recursive: true);
        }
    }

    private bool TryDelete()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
