using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace KestrelSdk;

/// <summary>The parts of one row of the more-apps list, named on the row template.</summary>
public sealed class KrBannerDetails : Component
{
    public TextElement? gameNameText;
    public TextElement? gameDescriptionText;
    public TextElement? gameDownloadsText;
    public ImageElement? image;
    public ButtonElement? PlayButton;
    public ButtonElement? BannerButton;
}
