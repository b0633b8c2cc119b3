using System.Globalization;
using Managers;
using SkinBrowser.MySkins;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using SkinBrowser.Skin;

namespace SkinBrowser.Grid;

/// <summary>
/// The skin grid: the page on show in browse mode (catalogue positions), favourites mode (the favourite ids
/// in stored order) or MY SKINS (the user's own skins in the order they came, each on the model its picture
/// calls for), the page operations, and the cells filled from the page list. Every page turn ends in
/// <see cref="ShowPageTurn"/>; every cell is filled in <see cref="ReloadSkins"/>.
/// </summary>
public sealed class SkinGrid : ScreenComponent
{
    public const string BrowseTitle = "Browse Skins";
    public const string FavouritesTitle = "Favorited Skins";
    public const string NoFavouritesMessage = "No Favorited Skins";
    public const string MySkinsTitle = "My Skins";

    private enum Mode
    {
        Browse,
        Favourites,
        MySkins,
    }

    private Character[] _figures = [];
    private Label[] _captions = [];
    private SceneObject[] _stars = [];
    private TextElement? _pageCount;
    private SceneObject[] _atFirstDims = [];
    private SceneObject[] _atLastDims = [];
    private int _currentPage;
    private Mode _mode;
    private int[]? _favIds;
    private MySkin[] _mySkins = [];
    private MySkinsParts? _mySkinsParts;

    /// <summary>The zero-based number of the page on show.</summary>
    public int CurrentPageNumber => _currentPage;

    /// <summary>True while the grid shows the favourites instead of the catalogue.</summary>
    public bool FavMode => _mode == Mode.Favourites;

    /// <summary>True while the grid shows the user's own skins.</summary>
    public bool MySkinsMode => _mode == Mode.MySkins;

    /// <summary>The user's skins that MY SKINS pages through, as the store listed them when the grid was last filled.</summary>
    public IReadOnlyList<MySkin> MySkins => _mySkins;

    /// <summary>The snapshot of the favourite ids that favourites mode pages through, taken when the grid is composed or the mode switched on.</summary>
    public int[]? FavouriteIds => _favIds is null ? null : [.. _favIds];

    /// <summary>The cells' figures, captions and favourite stars, one of each per cell.</summary>
    public IReadOnlyList<Character> Figures => _figures;

    public IReadOnlyList<Label> Captions => _captions;

    public IReadOnlyList<SceneObject> Stars => _stars;

    /// <summary>True while the grid screen is on show.</summary>
    public bool IsShown => PanelGroups.IsShown(Context.Panels.IndexPanel);

    /// <summary>The cells, as the scene built them: equal lengths.</summary>
    public void SetCells(Character[] figures, Label[] captions, SceneObject[] stars)
    {
        _figures = figures;
        _captions = captions;
        _stars = stars;
    }

    /// <summary>What MY SKINS adds to the grid screen, as the scene built it.</summary>
    public void SetMySkinsParts(MySkinsParts parts) => _mySkinsParts = parts;

    /// <summary>Each kept skin turns to the page that shows it, when the grid is on show.</summary>
    protected override void OnStart()
    {
        if (Context.Importer is { } importer)
        {
            importer.Imported += ShowImported;
        }
    }

    protected override void OnDestroyed()
    {
        if (Context.Importer is { } importer)
        {
            importer.Imported -= ShowImported;
        }
    }


    /// <summary>The page count beside the page text, and the shades of the buttons that cannot move on the first and on the last page.</summary>
    public void SetPageMarks(TextElement? pageCount, SceneObject[] atFirst, SceneObject[] atLast)
    {
        _pageCount = pageCount;
        _atFirstDims = atFirst;
        _atLastDims = atLast;
    }

    /// <summary>
    /// The number of the last page paging reaches in the mode on show, as the page text numbers pages: the
    /// number of pages when the browse range starts at the first, and never a number below the page on show.
    /// </summary>
    public long PageCount() => Math.Max((long)MaxPage(), _currentPage) + 1;

    private int SkinPerPage => Context.Controller.skinPerPage;

    /// <summary>Composes the grid screen and shows the current page, keeping the page and the mode.</summary>
    public void IndexSkins()
    {
        SetText(Context.Header, Title());
        var panels = Context.Panels;
        panels.HideAllPanels();
        panels.SetTopControls(true);
        panels.SetShowViews(false);
        panels.SetIndexViews(true);
        _favIds = ReadFavouriteIds();
        ShowModeParts();
        ReloadSkins();
        ReloadPageText();
        PlayClick();
    }

    /// <summary>Fills every cell from the current page list; cells past its end are hidden.</summary>
    public void ReloadSkins()
    {
        if (_mode == Mode.MySkins)
        {
            ReloadMySkins();
            return;
        }
        var ids = GetSkinIdsOnCurrentPage();
        var favourites = ReadFavouriteIds();
        var catalogueSize = CatalogueSize();
        var detail = Context.Detail;
        for (var i = 0; i < _figures.Length; i++)
        {
            var figure = _figures[i];
            var label = i < _captions.Length ? _captions[i] : null;
            var star = i < _stars.Length ? _stars[i] : null;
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
                figure.RegisterClickedEvent(detail.ShowSkin, detail.currentskin, id);
            }
            label?.ChangeName(text);
            figure?.ResetDefaultRotation();
        }
    }

    public List<int> GetSkinIdsOnCurrentPage() => _mode switch
    {
        Mode.Favourites => GetSkinsIdsOnCurrentPageFav(),
        Mode.MySkins => GetMySkinPositionsOnCurrentPage(),
        _ => GetSkinsIdsOnCurrentPageNormal(),
    };

    /// <summary>The k + 1 catalogue positions that start at the current page.</summary>
    public List<int> GetSkinsIdsOnCurrentPageNormal()
    {
        var k = SkinPerPage;
        var start = (long)_currentPage * k;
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
        var k = SkinPerPage;
        var favourites = _favIds ?? [];
        var start = (long)_currentPage * k;
        var ids = new List<int>();
        for (var position = Math.Max(0, start); position <= start + k && position < favourites.Length; position++)
        {
            ids.Add(favourites[position]);
        }
        return ids;
    }

    /// <summary>The positions in <see cref="MySkins"/> of the skins on the current page: k of them at most, so that no page is left empty.</summary>
    public List<int> GetMySkinPositionsOnCurrentPage()
    {
        var k = SkinPerPage;
        var start = (long)_currentPage * k;
        var positions = new List<int>();
        for (var position = Math.Max(0, start); position < start + k && position < _mySkins.Length; position++)
        {
            positions.Add((int)position);
        }
        return positions;
    }

    public int MinPage() => _mode == Mode.Browse ? Context.Controller.minPage : 0;

    /// <summary>The last page: MY SKINS ends on the page that holds its last skin.</summary>
    public int MaxPage() => _mode switch
    {
        Mode.Favourites => (_favIds?.Length ?? 0) / SkinPerPage,
        Mode.MySkins => Math.Max(0, (_mySkins.Length - 1) / SkinPerPage),
        _ => Context.Controller.maxPage,
    };

    public void FirstPage()
    {
        _currentPage = MinPage();
        ShowPageTurn();
    }

    public void PreviousePage()
    {
        _currentPage = Math.Max(_currentPage - 1, MinPage());
        ShowPageTurn();
    }

    public void NextPage()
    {
        _currentPage = Math.Min(_currentPage + 1, MaxPage());
        ShowPageTurn();
    }

    /// <summary>A random page from the first up to, but not including, the last.</summary>
    public void ShufflePage()
    {
        var low = MinPage();
        var high = MaxPage();
        _currentPage = low == high ? low : Services.Random.Range(low, high);
        ShowPageTurn();
    }

    /// <summary>Reloads the page on show (lowered to the last page), without a click or an interstitial.</summary>
    public void CurrentPage()
    {
        _currentPage = Math.Min(_currentPage, MaxPage());
        ReloadSkins();
        ReloadPageText();
    }

    public void ReloadPageText()
    {
        SetText(Context.PageText, "PAGE " + ((long)_currentPage + 1).ToString(CultureInfo.InvariantCulture));
        SetText(_pageCount, "of " + PageCount().ToString(CultureInfo.InvariantCulture));
        foreach (var dim in _atFirstDims)
        {
            dim.SetActive(_currentPage <= MinPage());
        }
        foreach (var dim in _atLastDims)
        {
            dim.SetActive(_currentPage >= MaxPage());
        }
    }

    public void ToggleFavMode()
    {
        if (_mode == Mode.Favourites)
        {
            SwitchTo(Mode.Browse);
            FirstPage();
            return;
        }
        _favIds = ReadFavouriteIds();
        if (_favIds.Length == 0)
        {
            Context.Alert.Show(NoFavouritesMessage, true);
            return;
        }
        SwitchTo(Mode.Favourites);
        FirstPage();
    }

    /// <summary>MY SKINS: on from either other mode, and back to browsing when pressed again. An empty list is shown too, with how to fill it.</summary>
    public void ToggleMySkins()
    {
        SwitchTo(_mode == Mode.MySkins ? Mode.Browse : Mode.MySkins);
        FirstPage();
    }

    /// <summary>IMPORT on the MY SKINS screen: the desktop's file dialog, for a PNG to import.</summary>
    public void ChooseAndImport()
    {
        PlayClick();
        Context.Importer.ChooseAndImport();
    }

    private void SwitchTo(Mode mode)
    {
        _mode = mode;
        SetText(Context.Header, Title());
        Context.IndexFavActive?.SetActive(mode == Mode.Favourites);
        ShowModeParts();
    }

    private string Title() => _mode switch
    {
        Mode.Favourites => FavouritesTitle,
        Mode.MySkins => MySkinsTitle,
        _ => BrowseTitle,
    };

    /// <summary>MY SKINS' bar with IMPORT, and its mark on the top control, only in that mode; the grid makes room for the bar.</summary>
    private void ShowModeParts()
    {
        if (_mySkinsParts is { } parts)
        {
            parts.Show(_mode == Mode.MySkins);
        }
    }

    /// <summary>
    /// Fills the cells from the store's list as it is now (an import or a removal since changes it): each figure
    /// reads its picture off the main thread and wears it on the model the picture calls for, which the
    /// catalogue's rule would get wrong for a high-resolution skin. The empty note shows while there is none.
    /// </summary>
    private void ReloadMySkins()
    {
        var store = Context.Importer.Store;
        _mySkins = [.. store.Skins];
        _currentPage = Math.Min(_currentPage, MaxPage());
        var positions = GetMySkinPositionsOnCurrentPage();
        var detail = Context.Detail;
        for (var i = 0; i < _figures.Length; i++)
        {
            var figure = _figures[i];
            var shown = i < positions.Count;
            figure.Owner.SetActive(shown);
            if (i < _captions.Length)
            {
                _captions[i].Owner.SetActive(shown);
            }
            if (i < _stars.Length)
            {
                _stars[i].SetActive(false);
            }
            if (!shown)
            {
                continue;
            }
            var position = positions[i];
            var skin = _mySkins[position];
            figure.LoadSkinFile(() => store.LoadImage(skin) is { } image ? (image, SkinFileCheck.ModelFor(image)) : null);
            figure.RegisterClickedEvent((image, at) => detail.ShowMySkin(image, skin, at), detail.currentskin, position);
            if (i < _captions.Length)
            {
                _captions[i].ChangeName(MySkinCaption(position));
            }
            figure.ResetDefaultRotation();
        }
        _mySkinsParts?.ShowEmptyNote(_mySkins.Length == 0);
    }

    /// <summary>A skin of the user's is named by its place in the list, counted from one.</summary>
    public static string MySkinCaption(int position) => "#" + ((long)position + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>A skin just kept (or found kept already) is shown under MY SKINS, on its page, when the grid is what the user sees.</summary>
    private void ShowImported(ImportOutcome outcome)
    {
        if (outcome.Skin is not { } skin || !IsShown || Context.Panels.AnyOverlayShown)
        {
            return;
        }
        if (_mode != Mode.MySkins)
        {
            SwitchTo(Mode.MySkins);
        }
        _mySkins = [.. Context.Importer.Store.Skins];
        _currentPage = Math.Max(0, Array.IndexOf(_mySkins, skin)) / SkinPerPage;
        CurrentPage();
    }

    /// <summary>Where every page turn ends: the new page, its number, the click, and the page-turn interstitial.</summary>
    private void ShowPageTurn()
    {
        ReloadSkins();
        ReloadPageText();
        PlayClick();
        if (Context.Ads is { IsDestroyed: false } ads)
        {
            ads.ShowIntrestitialDirect();
        }
    }

    private int[] ReadFavouriteIds() => Context.Storage is { IsDestroyed: false } store ? store.GetFavoritedIds() : [];

    private int CatalogueSize() => Context.Catalogue is { IsDestroyed: false } catalogue ? catalogue.skinpackdata?.skins.Count ?? 0 : 0;
}
