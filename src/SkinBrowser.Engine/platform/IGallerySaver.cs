namespace SkinBrowser.Platform;

/// <summary>The phone's photo gallery: saves an image as a PNG picture in an album, never over an earlier picture.</summary>
public interface IGallerySaver
{
    /// <summary>A folder to keep the albums in instead of the platform's pictures folder; none leaves the platform's.</summary>
    string? FolderOverride { get; set; }

    /// <summary>
    /// Saves <paramref name="image"/> in <paramref name="album"/> as <paramref name="name"/> with ".png" appended
    /// unless it ends so; when that name is taken, as "name (1).png", "name (2).png" and so on.
    /// </summary>
    SaveResult Save(PixelImage image, string album, string name);
}
