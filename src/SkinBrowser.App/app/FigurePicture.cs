using Managers;
using SkinBrowser.Export;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.App;

/// <summary>
/// SAVE PICTURE: the detail view's figure as it is shown (pose, angle, zoom, the outer-layer switch) drawn
/// alone at <see cref="Size"/> pixels square on a transparent background, nearest-pixel like the figure on
/// screen, saved into the gallery's album beside the skin saves (never over an earlier picture), and where it
/// went told in a toast. Without a window nothing can draw the figure, and the toast says so.
/// </summary>
public sealed class FigurePicture : Component
{
    public const int Size = 1024;
    public const string PictureName = "Figure";
    public const string NoWindowMessage = "SAVE PICTURE needs a window; this run has none.";
    public const string FlatShownMessage = "Switch to 3D to save a picture of the figure.";
    public const string SavedPrefix = "Picture saved to ";

    /// <summary>The viewport the figure is drawn in, and the switches that may show the flat image instead.</summary>
    public Viewport3D? Viewport;
    public ViewerControls? Controls;

    /// <summary>The toasts that say where the picture went.</summary>
    public ToastManager? Toasts;

    /// <summary>Where the last picture went; empty until one is saved.</summary>
    public string LastSaved { get; private set; } = "";

    public void SavePicture()
    {
        if (Controls is { FlatShown: true })
        {
            Toast(FlatShownMessage);
            return;
        }
        var picture = Viewport is null ? null : Services.Pictures?.CapturePicture(Viewport, Size);
        if (picture is null)
        {
            Log.Error("No picture of the figure: " + NoWindowMessage);
            Toast(NoWindowMessage);
            return;
        }
        var saved = Services.Gallery.Save(picture, SkinExport.GalleryAlbum, PictureName);
        if (!saved.Succeeded)
        {
            Log.Error($"The picture was not saved to {saved.Path}: {saved.Detail}");
            Toast(SkinExport.FailureMessage);
            return;
        }
        LastSaved = saved.Path;
        Log.Info(SavedPrefix + saved.Path);
        // The album and the name fit a toast; the whole path is in the log.
        Toast(SavedPrefix + SkinExport.GalleryAlbum + "/" + Path.GetFileName(saved.Path));
    }

    private void Toast(string message)
    {
        if (Toasts is { IsDestroyed: false } toasts)
        {
            toasts.ShowTost(message);
        }
    }
}
