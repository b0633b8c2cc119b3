using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform;

/// <summary>What draws a 3D figure into a picture of its own; the window backend, through the engine.</summary>
public interface IPictureCapture
{
    /// <summary>
    /// The 3D figure of <paramref name="viewport"/> as it stands now (camera, pose, shown parts), drawn alone into
    /// a square picture of <paramref name="size"/> pixels on a transparent background, with the viewport's own
    /// camera; none where nothing can draw it (headless runs draw nothing).
    /// </summary>
    PixelImage? CapturePicture(Viewport3D viewport, int size);
}
