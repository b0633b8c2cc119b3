using System.Globalization;
using KestrelSdk;
using SkinBrowser.Catalogue;
using SkinBrowser.Platform;

namespace Managers;

/// <summary>The skin grid: page lists of the catalogue and of the favourites, the page operations and the cells.</summary>
public partial class SceneManager
{
    public const string BrowseTitle = "Browse Skins";
    public const string FavouritesTitle = "Favorited Skins";
    public const string NoFavouritesMessage = "No Favorited Skins";

    /// <summary>Composes the grid screen and shows the current page, keeping the page and the mode.</summary>
    public void IndexSkins()
    {
        SetText(header, favMode ? FavouritesTitle : BrowseTitle);
        HideAllPanels();
        ShowTopControls();
        HideShowViews();
        ShowIndexViews();
        favIds = ReadFavouriteIds();
        ReloadSkins();
        ReloadPageText();
        PlayClick();
    }

    /// <summary>Fills every cell from the current page list; cells past its end are hidden.</summary>
    public void ReloadSkins()
    {
        var ids = GetSkinIdsOnCurrentPage();
        var favourites = ReadFavouriteIds();
        var catalogueSize = CatalogueSize();
        for (var i = 0; i < characters.Length; i++)
        {
            var figure = characters[i];
            var label = i < labels.Length ? labels[i] : null;
            var star = i < stars.Length ? stars[i] : null;
            // An id the catalogue does not hold (a favourite of an older catalogue, a browse range set too far)
            // has no entry for the figure to read: the cell stays empty rather than failing.
            if (i >= ids.Count || ids[i] < 0 || ids[i] >= catalogueSize)
            {
                figure?.Owner.SetActive(false);
                label?.Owner.SetActive(false);
                star?.SetActive(false);
                continue;
            }
            var id = ids[i];
            var text = id.ToString(CultureInfo.InvariantCulture);
            figure?.Owner.SetActive(true);
            label?.Owner.SetActive(true);
            star?.SetActive(Array.IndexOf(favourites, id) >= 0);
            if (figure is not null)
            {
                figure.LoadSkinResource(text, id);
                figure.RegisterClickedEvent(ShowSkin, currentskin, id);
            }
            label?.ChangeName(text);
            figure?.ResetDefaultRotation();
        }
    }

    public List<int> GetSkinIdsOnCurrentPage() => favMode ? GetSkinsIdsOnCurrentPageFav() : GetSkinsIdsOnCurrentPageNormal();

    /// <summary>The k + 1 catalogue positions that start at the current page.</summary>
    public List<int> GetSkinsIdsOnCurrentPageNormal()
    {
        var k = skinPerPage;
        var start = (long)currentPage * k;
        var ids = new List<int>();
        for (var position = start; position <= start + k; position++)
        {
            // Positions of a page set far enough out pass the largest int; they are no skin and are left out.
            if (position is >= int.MinValue and <= int.MaxValue)
            {
                ids.Add((int)position);
            }
        }
        return ids;
    }

    /// <summary>The favourites at the k + 1 positions of the current page, stopping at the end of the list.</summary>
    public List<int> GetSkinsIdsOnCurrentPageFav()
    {
        var k = skinPerPage;
        var favourites = favIds ?? [];
        var start = (long)currentPage * k;
        var ids = new List<int>();
        for (var position = Math.Max(0, start); position <= start + k && position < favourites.Length; position++)
        {
            ids.Add(favourites[position]);
        }
        return ids;
    }

    public int MinPage() => favMode ? 0 : minPage;

    public int MaxPage() => favMode ? (favIds?.Length ?? 0) / skinPerPage : maxPage;

    public void FirstPage()
    {
        currentPage = MinPage();
        ShowPageTurn();
    }

    public void PreviousePage()
    {
        currentPage = Math.Max(currentPage - 1, MinPage());
        ShowPageTurn();
    }

    public void NextPage()
    {
        currentPage = Math.Min(currentPage + 1, MaxPage());
        ShowPageTurn();
    }

    /// <summary>A random page from the first up to, but not including, the last.</summary>
    public void ShufflePage()
    {
        var low = MinPage();
        var high = MaxPage();
        currentPage = low == high ? low : Services.Random.Range(low, high);
        ShowPageTurn();
    }

    /// <summary>Reloads the page on show (lowered to the last page), without a click or an interstitial.</summary>
    public void CurrentPage()
    {
        currentPage = Math.Min(currentPage, MaxPage());
        ReloadSkins();
        ReloadPageText();
    }

    public void ReloadPageText() =>
        SetText(pageText, "PAGE " + ((long)currentPage + 1).ToString(CultureInfo.InvariantCulture));

    public void ToggleFavMode()
    {
        if (favMode)
        {
            favMode = false;
            SetText(header, BrowseTitle);
            indexFavActive?.SetActive(false);
            FirstPage();
            return;
        }
        favIds = ReadFavouriteIds();
        if (favIds.Length == 0)
        {
            ShowAlertPanel(NoFavouritesMessage, true);
            return;
        }
        favMode = true;
        SetText(header, FavouritesTitle);
        indexFavActive?.SetActive(true);
        FirstPage();
    }

    private void ShowPageTurn()
    {
        ReloadSkins();
        ReloadPageText();
        PlayClick();
        var ads = KestrelAd.Instance;
        if (SingleInstance.IsLive(ads))
        {
            ads!.ShowIntrestitialDirect();
        }
    }

    private int[] ReadFavouriteIds() => storageManager is { IsDestroyed: false } store ? store.GetFavoritedIds() : [];

    private static int CatalogueSize()
    {
        var catalogue = SkinPackManager.Instance;
        return SingleInstance.IsLive(catalogue) ? catalogue!.skinpackdata?.skins.Count ?? 0 : 0;
    }
}
