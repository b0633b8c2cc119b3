using System.Globalization;
using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace Managers;

/// <summary>The detail view of one skin, its favourite toggle, the export choices and the unlock offer.</summary>
public partial class SceneManager
{
    public const string SelectedTitle = "Selected Skin";
    public const string StolenTitle = "Stolen Skin";

    /// <summary>Opens the detail view for a catalogue skin: the press callback of a grid figure.</summary>
    public void ShowSkin(PixelImage? image, int id)
    {
        SetText(header, SelectedTitle);
        HideAllPanels();
        HideTopControls();
        HideIndexViews();
        ShowShowViews();
        characterShow?.LoadSkinDirect(image);
        SetText(showNumberText, id.ToString(CultureInfo.InvariantCulture));
        currentSkinId = id;
        RefreshFavSkinOnShow();
        showFavButton?.SetActive(true);
        PlayClick();
    }

    /// <summary>Opens the detail view for a skin fetched by player name, without the favourite controls.</summary>
    public void ShowStolenSkin(PixelImage image)
    {
        SetText(header, StolenTitle);
        HideAllPanels();
        HideTopControls();
        HideIndexViews();
        ShowShowViews();
        characterShow?.LoadSkin(image);
        SetText(showNumberText, stolenName ?? "");
        currentSkinId = -1;
        favIcon?.SetActive(false);
        showFavButton?.SetActive(false);
    }

    public void RefreshFavSkinOnShow() => favIcon?.SetActive(IsFavourite(currentSkinId));

    public void FavCurrentSkinOnShow()
    {
        // A fetched skin has no catalogue id; storing -1 would put an id into the favourites that no page can show.
        if (currentSkinId < 0 || storageManager is null || storageManager.IsDestroyed)
        {
            return;
        }
        var id = currentSkinId.ToString(CultureInfo.InvariantCulture);
        if (storageManager.HasFavoritedId(currentSkinId))
        {
            storageManager.RemoveFavoritedId(currentSkinId);
            Log.Info("Remove Skin ID: " + id);
        }
        else
        {
            storageManager.AddFavoritedId(currentSkinId);
            Log.Info("Add Skin ID: " + id);
        }
        RefreshFavSkinOnShow();
        PlayClick();
    }

    public void ShowExportPanel()
    {
        exportPanel?.SetActive(true);
        PlayClick();
    }

    public void HideExportPanel()
    {
        exportPanel?.SetActive(false);
        PlayClick();
    }

    public const string NoAdMessage = "Ad is Not Avaialable!";

    /// <summary>The unlock offer's watch-video button: a rewarded video for the skin on offer.</summary>
    public void ShowrewardAd()
    {
        var ads = KestrelAd.Instance;
        if (!SingleInstance.IsLive(ads))
        {
            // Without an ad controller there is no video to watch, which the user hears as they would when none is ready.
            Toast(NoAdMessage);
            return;
        }
        ads!.ShowRewardVideo(UnlockSkinIndex.ToString(CultureInfo.InvariantCulture));
    }

    private bool IsFavourite(int id) => storageManager is { IsDestroyed: false } store && store.HasFavoritedId(id);
}
