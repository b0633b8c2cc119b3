using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// Keeps the top bar's title readable while the ad SDK's banner is up: the title moves below the banner at a
/// smaller size, and goes back when the banner goes.
/// </summary>
public sealed class TitleUnderBanner : Component
{
    public const float CompactFontSize = 24;

    public TextElement? Title;

    /// <summary>The strip under the banner, shown while one is loaded (the ad controller's <c>bannerImage</c>).</summary>
    public SceneObject? Strip;

    public RectNode Normal = RectNode.Fill();

    public RectNode Compact = RectNode.Fill();

    public float NormalFontSize = 34;

    private bool? _compact;

    protected override void OnFrame()
    {
        var compact = Strip is { IsDestroyed: false } strip && strip.ActiveSelf;
        if (compact == _compact || Title is null || Title.IsDestroyed)
        {
            return;
        }
        _compact = compact;
        Title.Owner.Rect = (compact ? Compact : Normal).Clone();
        Title.FontSize = compact ? CompactFontSize : NormalFontSize;
    }
}
