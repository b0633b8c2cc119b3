using System.Globalization;
using System.Reflection;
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

    /// <summary>Asks the ad controller for a rewarded video that unlocks the skin on offer.</summary>
    public void ShowrewardAd()
    {
        // Without an ad controller there is no video to watch, which the user is told as when none is ready;
        // a silent button would look broken.
        if (!CallAdController("ShowRewardVideo", UnlockSkinIndex.ToString(CultureInfo.InvariantCulture))
            && ToastManager.Instance is { IsDestroyed: false } toasts)
        {
            toasts.ShowTost(NoAdMessage);
        }
    }

    private bool IsFavourite(int id) => storageManager is { IsDestroyed: false } store && store.HasFavoritedId(id);

    // The ad controller is its own component that a scene may lack: it is looked up by name on each call, so
    // the browser runs, and its calls do nothing, while no live ad controller is registered.
    private static readonly Type? AdControllerType = FindAdControllerType();

    private static Type? FindAdControllerType()
    {
        Type?[] types;
        try
        {
            types = typeof(SceneManager).Assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // The types that did load are still worth searching; failing here would fail the controller's type.
            types = e.Types;
        }
        return types.FirstOrDefault(t => t is not null && t.Name == "KestrelAd" && t.IsSubclassOf(typeof(Component)));
    }

    /// <summary>Calls <paramref name="operation"/> on the live ad controller; false when there is none to call.</summary>
    private bool CallAdController(string operation, params object[] arguments)
    {
        if (AdControllerType is null)
        {
            return false;
        }
        try
        {
            var live = AdControllerType.GetField("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
                ?? AdControllerType.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
            var method = AdControllerType.GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, [.. arguments.Select(a => a.GetType())]);
            if (live is not Component { IsDestroyed: false } controller || method is null)
            {
                return false;
            }
            method.Invoke(controller, arguments);
            return true;
        }
        catch (TargetInvocationException e)
        {
            // A fault of the ad controller must not break the page turn or the offer that called it.
            Log.Error($"KestrelAd.{operation} failed: {e.InnerException?.Message ?? e.Message}");
            return true;
        }
        catch (AmbiguousMatchException)
        {
            return false;
        }
    }
}
