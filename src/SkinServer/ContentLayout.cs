using System.Runtime.InteropServices;

namespace SkinServer;

/// <summary>
/// Where each kind of content lies inside a content folder, and the seal around it: a file is served only when
/// its real path, with every symbolic link resolved, lies inside the folder's real path.
/// </summary>
internal sealed partial class ContentLayout(string root, Action<string>? log = null)
{
    private string? _realRoot;

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>
    /// True when <paramref name="path"/> exists and, links resolved, lies inside the content folder; a file
    /// reached through a link that leads out of the folder is refused and logged.
    /// </summary>
    public bool IsInside(string path)
    {
        var real = RealPath(path);
        if (real is null)
        {
            return false;
        }
        if (real.StartsWith(RealRoot(), StringComparison.Ordinal))
        {
            return true;
        }
        log?.Invoke($"Refused {Path.GetRelativePath(Root, path)}: it leads out of the content folder.");
        return false;
    }

    // The folder's own real path, ending in "/", is resolved once it exists: it may be created after the server starts.
    private string RealRoot()
    {
        if (_realRoot is { } known)
        {
            return known;
        }
        var real = RealPath(Root);
        var resolved = (real ?? Root).TrimEnd('/') + "/";
        if (real is not null)
        {
            _realRoot = resolved;
        }
        return resolved;
    }

    // The C library resolves every link of every component, which .NET has no single call for.
    private static string? RealPath(string path)
    {
        var resolved = RealPath(path, 0);
        if (resolved == 0)
        {
            return null;
        }
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Free(resolved);
        }
    }

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint RealPath(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint pointer);

    public string CatalogueFile => Path.Combine(Root, "catalogue.json");

    public string SkinsFolder => Path.Combine(Root, "skins");

    public string PlayersFolder => Path.Combine(Root, "players");

    public string PromoCatalogueFile => Path.Combine(Root, "promo", "catalogue.json");

    public string PromoMediaFolder => Path.Combine(Root, "promo", "media");

    public string AdsFile => Path.Combine(Root, "ads", "ads.json");

    public string AdsMediaFolder => Path.Combine(Root, "ads", "media");
    public string PushStateFile => Path.Combine(Root, "push", "devices.json");

    public string SkinFile(int id) => Path.Combine(SkinsFolder, id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
}
