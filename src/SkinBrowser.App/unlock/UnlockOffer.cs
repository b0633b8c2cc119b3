using System.Globalization;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using SkinBrowser.Skin;

namespace SkinBrowser.Unlock;

/// <summary>
/// The unlock offer for a locked skin, on the offer's own panel: a press on a locked figure opens it for that
/// skin, showing the skin's face; WATCH VIDEO asks the ad controller for a rewarded video; the video's close
/// unlocks the skin for good here, in <see cref="Unlock"/>.
/// </summary>
public sealed class UnlockOffer : ScreenComponent
{
    public const string NoAdMessage = "Ad is Not Avaialable!";

    private int _unlockSkinIndex;
    private ImageElement? _face;

    /// <summary>The id of the locked skin that the offer is about.</summary>
    public int UnlockSkinIndex => _unlockSkinIndex;

    public bool IsShown => Owner.ActiveInHierarchy;

    /// <summary>The image that shows the offered skin's face.</summary>
    public void SetFace(ImageElement face) => _face = face;

    /// <summary>Opens the offer for skin <paramref name="id"/>: the press on a locked figure.</summary>
    public void Offer(int id)
    {
        _unlockSkinIndex = id;
        Owner.SetActive(true);
    }

    public void Close() => Owner.SetActive(false);

    /// <summary>The offer's watch-video button: a rewarded video for the skin on offer.</summary>
    public void ShowrewardAd()
    {
        if (Context.Ads is not { IsDestroyed: false } ads)
        {
            // Without an ad controller there is no video to watch, which the user hears as they would when none is ready.
            Toast(NoAdMessage);
            return;
        }
        ads.ShowRewardVideo(_unlockSkinIndex.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Unlocks skin <paramref name="target"/> (its decimal id) for good, closes the offer and shows the page without its lock.</summary>
    public void Unlock(string target)
    {
        Services.Prefs.SetInt(Character.UnlockKeyPrefix + target, 1);
        Close();
        Context.Grid.CurrentPage();
    }

    /// <summary>Each time the offer opens, it shows the face of the skin it is about (the pressed cell's).</summary>
    protected override void OnActivate()
    {
        if (_face is null)
        {
            return;
        }
        var figure = Context.Grid.Figures.FirstOrDefault(f => f.currentskinIndex == _unlockSkinIndex && f.Owner.ActiveInHierarchy);
        _face.Image = SkinFace.Of(figure?.skin) ?? _face.Image;
    }
}
