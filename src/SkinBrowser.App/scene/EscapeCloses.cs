using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>Hides a modal panel when Escape is pressed while it is the one on top, as its close control does.</summary>
public sealed class EscapeCloses : Component
{
    public ModalLayer? Layer;

    protected override void OnFrame()
    {
        if (Layer is { } layer && layer.KeyPressed(Key.Escape))
        {
            Owner.SetActive(false);
        }
    }
}
