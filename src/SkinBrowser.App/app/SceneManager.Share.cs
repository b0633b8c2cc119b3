/*
 * Hands a press of the share button on to the SDK manager's own Share.
 */
using KestrelSdk;
using SkinBrowser.Platform;

namespace Managers;

/// <summary>The grid screen's share button.</summary>
public partial class SceneManager
{
    public void OnClickShareButton()
    {
        var sdk = KestrelSdkManager.Instance;
        // With no live manager the press does nothing.
        if (SingleInstance.IsLive(sdk))
        {
            sdk!.Share();
        }
    }
}
