namespace SkinBrowser.Platform;

/// <summary>The kind of file a chooser offers: a name for the user, a name pattern and the media type.</summary>
public sealed record FileTypeFilter(string Name, string Pattern, string MediaType)
{
    public static FileTypeFilter Png { get; } = new("PNG images", "*.png", "image/png");
}
