using System.Collections;
using System.Globalization;
using Managers;
using SkinBrowser.Catalogue;
using SkinBrowser.Grid;
using SkinBrowser.MySkins;
using SkinBrowser.Platform;
using SkinBrowser.Scenes;
using SkinBrowser.Skin;

namespace SkinBrowser.Detail;

/// <summary>
/// The detail view of one skin: a catalogue skin opened from the grid, with its favourite toggle, a skin
/// fetched by player name, without it, or one of the user's own skins, with REMOVE instead (favourites and
/// unlocks are the catalogue's). It holds which skin is on show, which the export puts to use.
/// </summary>
public sealed class SkinDetail : ScreenComponent
{
    public const string SelectedTitle = "Selected Skin";
    public const string StolenTitle = "Stolen Skin";
    public const string MySkinTitle = "My Skin";
    public const string SkinNotInCatalogueNote = "That skin is not in the catalogue.";
    public const string SkinNotLoadedNote = "That skin could not be loaded: check your connection.";

    private int? _requestedId;
    private TaskHandle? _opening;

    private int _currentSkinId;
    private PixelImage? _onlineSkin;
    private MySkin? _mySkin;
    private SceneObject? _removeButton;

    /// <summary>The image of the grid figure pressed last: the figure's press writes it.</summary>
    public PixelImage? currentskin { get; set; }

    /// <summary>The catalogue id on show; -1 while a skin fetched by name is shown.</summary>
    public int CurrentSkinId => _currentSkinId;

    /// <summary>The last skin image fetched by player name.</summary>
    public PixelImage? OnlineSkin => _onlineSkin;

    /// <summary>True while a skin fetched by player name is the one on show.</summary>
    public bool ShowsFetchedSkin => _currentSkinId < 0 && _mySkin is null;

    /// <summary>The user's own skin on show, or none while another kind is.</summary>
    public MySkin? MySkinOnShow => _mySkin;

    /// <summary>REMOVE, shown in the favourite toggle's place while a skin of the user's is on show.</summary>
    public void SetRemoveButton(SceneObject button) => _removeButton = button;

    public bool IsShown => PanelGroups.IsShown(Context.Panels.ShowPanel);

    /// <summary>The view's large figure.</summary>
    public Character? Figure => Context.Panels.CharacterShow;

    /// <summary>The caption under the figure: the skin's id, or the player's name.</summary>
    public string Caption => Context.ShowNumberText?.Text ?? "";

    /// <summary>Opens the detail view for a catalogue skin: the press callback of a grid figure.</summary>
    public void ShowSkin(PixelImage? image, int id)
    {
        Compose(SelectedTitle);
        Context.Panels.CharacterShow?.LoadSkinDirect(image);
        SetText(Context.ShowNumberText, id.ToString(CultureInfo.InvariantCulture));
        _currentSkinId = id;
        _mySkin = null;
        _removeButton?.SetActive(false);
        RefreshFavSkinOnShow();
        Context.ShowFavButton?.SetActive(true);
        PlayClick();
    }

    /// <summary>
    /// Opens the detail view for one of the user's skins: the press callback of a MY SKINS figure. The picture
    /// is worn on the model it calls for, high-resolution or not; its caption is its place in the list.
    /// </summary>
    public void ShowMySkin(PixelImage? image, MySkin skin, int position)
    {
        if (image is null)
        {
            Log.Error("My skin " + skin.FileName + " has no picture to show.");
            return;
        }
        Compose(MySkinTitle);
        Context.Panels.CharacterShow?.LoadSkinDirect(image, SkinFileCheck.ModelFor(image));
        SetText(Context.ShowNumberText, SkinGrid.MySkinCaption(position));
        _currentSkinId = -1;
        _mySkin = skin;
        Context.FavIcon?.SetActive(false);
        Context.ShowFavButton?.SetActive(false);
        _removeButton?.SetActive(true);
        PlayClick();
    }

    /// <summary>Opens the detail view for a skin fetched by player name, without the favourite controls.</summary>
    public void ShowStolenSkin(PixelImage image, string playerName)
    {
        _onlineSkin = image;
        Compose(StolenTitle);
        Context.Panels.CharacterShow?.LoadSkin(image);
        SetText(Context.ShowNumberText, playerName);
        _currentSkinId = -1;
        _mySkin = null;
        _removeButton?.SetActive(false);
        Context.FavIcon?.SetActive(false);
        Context.ShowFavButton?.SetActive(false);
    }

    /// <summary>
    /// The image of the skin on show: the fetched one while a skin fetched by name is shown, the pressed grid
    /// figure's otherwise; none when neither is held.
    /// </summary>
    public PixelImage? GetExportableCurrentSkin() => ShowsFetchedSkin ? _onlineSkin : currentskin;

    public void RefreshFavSkinOnShow() => Context.FavIcon?.SetActive(IsFavourite(_currentSkinId));

    public void FavCurrentSkinOnShow()
    {
        var store = Context.Storage;
        // A fetched skin has no catalogue id; storing -1 would put an id into the favourites that no page can show.
        if (_currentSkinId < 0 || store is null || store.IsDestroyed)
        {
            return;
        }
        var id = _currentSkinId.ToString(CultureInfo.InvariantCulture);
        if (store.HasFavoritedId(_currentSkinId))
        {
            store.RemoveFavoritedId(_currentSkinId);
            Log.Info("Remove Skin ID: " + id);
        }
        else
        {
            store.AddFavoritedId(_currentSkinId);
            Log.Info("Add Skin ID: " + id);
        }
        RefreshFavSkinOnShow();
        PlayClick();
    }

    /// <summary>
    /// Opens the detail view of catalogue skin <paramref name="id"/> from outside the grid (a notification's
    /// click): its image is fetched first, a locked skin gets the unlock offer instead, and a skin asked for
    /// before the browser is entered opens once it is.
    /// </summary>
    public void OpenSkin(int id)
    {
        if (Context.Welcome.OnWelcome)
        {
            _requestedId = id;
            return;
        }
        var catalogue = Context.Catalogue;
        var skins = catalogue is { IsDestroyed: false } ? catalogue.skinpackdata?.skins : null;
        if (skins is null || id < 0 || id >= skins.Count)
        {
            Log.Error($"Skin {id.ToString(CultureInfo.InvariantCulture)} is not in the catalogue ({skins?.Count ?? 0} skins).");
            Note(SkinNotInCatalogueNote);
            return;
        }
        if (skins[id]?.skintype == SkinPackdata.LockedType
            && Services.Prefs.GetInt(Character.UnlockKeyPrefix + id.ToString(CultureInfo.InvariantCulture), 0) == 0)
        {
            Context.Unlock.Offer(id);
            return;
        }
        StopTask(_opening);
        _opening = StartTask(FetchAndShow(catalogue!, id));
    }

    /// <summary>The skin asked for while the welcome screen was up, once the browser is entered.</summary>
    public void OpenRequestedSkin()
    {
        if (_requestedId is { } id)
        {
            _requestedId = null;
            OpenSkin(id);
        }
    }

    private IEnumerator FetchAndShow(SkinPackManager catalogue, int id)
    {
        var decoding = WebRequest.Get(catalogue.TextureUrl(id)).Limit(Services.Limits.Image).Then(Character.DecodeSkin);
        yield return decoding;
        if (decoding.Result is not { } image)
        {
            Log.Error($"The image of skin {id.ToString(CultureInfo.InvariantCulture)} could not be loaded: {decoding.Request.Error}");
            Note(SkinNotLoadedNote);
            yield break;
        }
        image.Filter = ImageFilter.Point;
        ShowSkin(image, id);
        currentskin = image;
    }

    private void Compose(string title)
    {
        SetText(Context.Header, title);
        var panels = Context.Panels;
        panels.HideAllPanels();
        panels.SetTopControls(false);
        panels.SetIndexViews(false);
        panels.SetShowViews(true);
    }

    private bool IsFavourite(int id) => Context.Storage is { IsDestroyed: false } store && store.HasFavoritedId(id);
}
