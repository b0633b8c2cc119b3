using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace Managers;

/// <summary>One theme record: a fill colour for its images and rounded-rectangle images, and a colour for its texts.</summary>
public sealed class ThemeDataOrvel
{
    public Rgba MainPanelColor = Rgba.White;
    public Rgba textColor = Rgba.White;
    public ImageElement[] allImages = [];
    public PanelElement[] allProceduralImages = [];
    public TextElement[] allText = [];
}
