namespace SkinBrowser.Platform;

/// <summary>The names a gallery tries for a picture, so that no save ever replaces an earlier one.</summary>
public static class GalleryNames
{
    /// <summary>How many numbered names are tried before a save gives up.</summary>
    public const int MaxNumbered = 10_000;

    /// <summary>"Skin.png", then "Skin (1).png", "Skin (2).png" and so on.</summary>
    public static IEnumerable<string> For(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var stem = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
        yield return stem + ".png";
        for (var i = 1; i < MaxNumbered; i++)
        {
            yield return $"{stem} ({i}).png";
        }
    }
}
