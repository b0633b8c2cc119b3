using KestrelSdk;
using SkinBrowser.Platform;

namespace SkinBrowser.Scenes;

/// <summary>
/// Shows the MORE APPS button only once the list has an app to show: before that, and when the promotion
/// server cannot be reached, a press would do nothing.
/// </summary>
public sealed class ShownWhenListed : Component
{
    public KrBannerCollection? List;
    public SceneObject? Button;

    protected override void OnActivate() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (Button is { } button && List is { } list && button.ActiveSelf != list.isDataLaoded)
        {
            button.SetActive(list.isDataLaoded);
        }
    }
}
