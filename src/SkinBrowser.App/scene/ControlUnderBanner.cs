using SkinBrowser.Platform;

namespace SkinBrowser.Scenes;

/// <summary>
/// Keeps a top-bar control that the ad SDK's banner would cover within reach while the banner is up: the
/// control moves below the banner at a smaller size, its pictures with it, and goes back when the banner goes.
/// </summary>
public sealed class ControlUnderBanner : Component
{
    /// <summary>The strip under the banner, shown while one is loaded (the ad controller's <c>bannerImage</c>).</summary>
    public SceneObject? Strip;

    public RectNode Normal = RectNode.Fill();

    public RectNode Compact = RectNode.Fill();

    /// <summary>The control's pictures, each given the inset that suits the control's size of the moment.</summary>
    public List<SceneObject> Icons = [];

    public RectNode IconNormal = RectNode.Fill();

    public RectNode IconCompact = RectNode.Fill();

    private bool? _compact;

    protected override void OnFrame()
    {
        var compact = Strip is { IsDestroyed: false } strip && strip.ActiveSelf;
        if (compact == _compact)
        {
            return;
        }
        _compact = compact;
        Owner.Rect = (compact ? Compact : Normal).Clone();
        foreach (var icon in Icons)
        {
            icon.Rect = (compact ? IconCompact : IconNormal).Clone();
        }
    }
}
