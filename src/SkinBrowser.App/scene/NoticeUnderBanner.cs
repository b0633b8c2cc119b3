using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// Keeps a notice that sits over the top bar's title clear of the ad SDK's banner: while the banner is up the
/// notice takes the title's lower place, shorter, with smaller text, and goes back when the banner goes.
/// </summary>
public sealed class NoticeUnderBanner : Component
{
    public SceneObject? Notice;

    /// <summary>The strip under the banner, shown while one is loaded.</summary>
    public SceneObject? Strip;

    public RectNode Normal = RectNode.Fill();

    public RectNode Compact = RectNode.Fill();

    /// <summary>The notice's texts, each with its size beside the banner and without it.</summary>
    public (TextElement Text, float Normal, float Compact)[] Texts = [];

    private bool? _compact;

    protected override void OnFrame()
    {
        var compact = Strip is { IsDestroyed: false } strip && strip.ActiveSelf;
        if (compact == _compact || Notice is not { IsDestroyed: false } notice)
        {
            return;
        }
        _compact = compact;
        notice.Rect = (compact ? Compact : Normal).Clone();
        foreach (var (text, normal, small) in Texts)
        {
            text.FontSize = compact ? small : normal;
        }
    }
}
