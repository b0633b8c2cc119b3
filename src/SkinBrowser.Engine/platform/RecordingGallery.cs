namespace SkinBrowser.Platform;

/// <summary>The gallery of tests and headless hosts: keeps each saved picture's PNG in memory, by album and file name.</summary>
public sealed class RecordingGallery : IGallerySaver
{
    public string? FolderOverride { get; set; }

    /// <summary>The pictures saved, in order: album, file name, PNG bytes.</summary>
    public List<(string Album, string FileName, byte[] Png)> Saved { get; } = [];

    public SaveResult Save(PixelImage image, string album, string name)
    {
        ArgumentNullException.ThrowIfNull(image);
        var taken = Saved.Where(s => s.Album == album).Select(s => s.FileName).ToHashSet(StringComparer.Ordinal);
        var fileName = GalleryNames.For(name).First(n => !taken.Contains(n));
        Saved.Add((album, fileName, ImageCodec.EncodePng(image)));
        return SaveResult.Saved(Path.Combine(FolderOverride ?? "/Pictures", album, fileName));
    }
}
