using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform.Sharing;

/// <summary>The share sheet's object in the scene: Escape on the open sheet dismisses it, as a phone's back key does.</summary>
public sealed class ShareSheetPanel : Component
{
    internal InWindowShareSheet? Sheet { get; set; }

    internal ModalLayer? Layer { get; set; }

    protected override void OnFrame()
    {
        if (Layer is { IsActive: true } layer && layer.KeyPressed(Key.Escape))
        {
            Sheet?.Dismiss();
        }
    }
}
