namespace SkinBrowser.Platform.UI;

/// <summary>An image view. The image may change every frame (a video's render target).</summary>
public sealed class ImageElement : UiElement
{
    public PixelImage? Image;
    public Rgba Color = Rgba.White;
    public bool PreserveAspect;
}
