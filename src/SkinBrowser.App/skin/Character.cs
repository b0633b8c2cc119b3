using System.Collections;
using Managers;
using SkinBrowser.Catalogue;
using SkinBrowser.Detail;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;
using SkinBrowser.Unlock;

namespace SkinBrowser.Skin;

/// <summary>
/// One 3D player figure. Given a skin id it sets its lock mark, downloads the skin's image, picks the model
/// that fits the image's layout and shows the image on it; a press on it opens the unlock offer or hands the
/// image to a registered callback. Given an image directly it shows that image the same way.
/// </summary>
public sealed class Character : Component
{
    /// <summary>The preferences key of an unlocked skin is this followed by the skin's decimal id.</summary>
    public const string UnlockKeyPrefix = "SkinUnlockedPack";

    /// <summary>Largest skin picture accepted from the server, in pixels: room for high-resolution skins,
    /// but far below what ten figures could hold in memory at the decoder's general limit.</summary>
    public const int MaxSkinPixels = 1024 * 1024;

    /// <summary>What a press on a free figure calls: the figure's image and its skin id.</summary>
    public delegate void Clicked(PixelImage? skin, int id);

    public SceneObject? player64x32;
    public SceneObject? player64x64;
    public SceneObject? playerSlim;
    public PixelImage? skin;
    public bool isSkinLocked;
    public bool isSkinLoaded;
    public int currentskinIndex;

    /// <summary>Yaw in degrees that <see cref="ResetDefaultRotation"/> restores.</summary>
    [Setting]
    public float defaultRotation;

    public Clicked? clicked;
    public SceneObject? LockedObject;
    public int id;
    public TaskHandle? LoadSkinResourceTask;

    /// <summary>
    /// What a grid figure works with, given when the grid is built: the catalogue its ids index, the toasts, the
    /// detail view whose current skin a press sets, and the unlock offer a press on a locked skin opens.
    /// </summary>
    public SkinPackManager? Catalogue;
    public ToastManager? Toasts;
    public SkinDetail? Detail;
    public UnlockOffer? Unlock;

    private List<UiElement> _hits = [];
    private WebRequest? _download;

    /// <summary>
    /// True from the start of a download of this figure's image until its image has come or failed (or the
    /// download was given up); meanwhile the figure still shows the image it had.
    /// </summary>
    public bool IsLoadingImage => LoadSkinResourceTask is { IsRunning: true };

    /// <summary>The model that was shown last, or none before the first image.</summary>
    public SceneObject? ShownModel { get; private set; }

    /// <summary>The kind of <see cref="ShownModel"/>, or none before the first image.</summary>
    public PlayerModelKind? ShownKind { get; private set; }

    /// <summary>
    /// The model for an image: the 64x32 one for any height but 64; for height 64, the one with 4-pixel arms
    /// when the pixel at (50, 44) is not fully transparent (it lies in that arm's bottom face), else the slim
    /// one. An image too narrow to have that pixel counts as transparent there.
    /// </summary>
    public static PlayerModelKind ChooseModel(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Height != SkinLayout.Height)
        {
            return PlayerModelKind.Legacy64x32;
        }
        if (image.Width <= 50)
        {
            return PlayerModelKind.Slim;
        }
        return image.GetPixel(50, 44).A != 0 ? PlayerModelKind.Classic64x64 : PlayerModelKind.Slim;
    }

    public SceneObject? Model(PlayerModelKind kind) => kind switch
    {
        PlayerModelKind.Legacy64x32 => player64x32,
        PlayerModelKind.Classic64x64 => player64x64,
        _ => playerSlim,
    };

    /// <summary>Sets the lock mark of skin <paramref name="id"/> and starts downloading its image; a download
    /// still running for this figure is abandoned.</summary>
    public void LoadSkinResource(string skinName, int id)
    {
        currentskinIndex = id;
        var catalogue = Catalogue;
        var skins = catalogue?.skinpackdata?.skins;
        if (catalogue is null || skins is null || id < 0 || id >= skins.Count)
        {
            // A cell past the end of the catalogue: nothing to download, nothing to lock, and no stale image
            // of an earlier page under this id.
            Log.Error($"Skin {skinName} is not in the catalogue ({skins?.Count ?? 0} skins).");
            SetLocked(false);
            CancelDownload();
            isSkinLoaded = false;
            LoadSkin(BlankSkin.Image);
            return;
        }
        var entry = skins[id];
        SetLocked(entry?.skintype == SkinPackdata.LockedType && Services.Prefs.GetInt(UnlockKeyPrefix + skinName, 0) == 0);
        CancelDownload();
        LoadSkinResourceTask = StartTask(IELoadSkinResource(skinName));
    }

    /// <summary>Downloads the image of skin <paramref name="skinName"/> and shows it.</summary>
    public IEnumerator IELoadSkinResource(string skinName)
    {
        Log.Info("Skinname : " + skinName);
        isSkinLoaded = false;
        var url = (Catalogue?.SkinPackTextureUrl ?? "") + skinName + ".png";
        var request = WebRequest.Get(url).Limit(Services.Limits.Image);
        _download = request;
        // The picture is decoded off the main thread, so nine of them at once cost the frame nothing.
        var decoding = request.Then(DecodeSkin);
        yield return decoding;
        _download = null;
        Log.Error(url);
        var image = decoding.Result;
        if (image is null)
        {
            // Not an image, or one too large, is as useless to the figure as no answer at all.
            Log.Info("Username invalid or not found!");
            yield break;
        }
        skin = image;
        skin.Filter = ImageFilter.Point;
        ShowOnModel(skin);
        isSkinLoaded = true;
    }

    /// <summary>The skin picture of a finished download, or none for a failed one, a body that is no picture
    /// or one of more than <see cref="MaxSkinPixels"/> pixels (refused before decoding).</summary>
    public static PixelImage? DecodeSkin(WebRequest request) =>
        request.TryGetImage(out var image, out _, MaxSkinPixels) ? image : null;

    /// <summary>
    /// Shows a picture that <paramref name="read"/> gets off the main thread (a file of the user's), on the model
    /// it comes with rather than the catalogue's rule, which knows only 64-pixel-wide skins; no lock, no download.
    /// Until it arrives the figure counts as not loaded; a read that finds nothing leaves it so.
    /// </summary>
    public void LoadSkinFile(Func<(PixelImage Image, PlayerModelKind Model)?> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        SetLocked(false);
        CancelDownload();
        isSkinLoaded = false;
        LoadSkinResourceTask = StartTask(IELoadSkinFile(read));
    }

    private IEnumerator IELoadSkinFile(Func<(PixelImage Image, PlayerModelKind Model)?> read)
    {
        var work = BackgroundWork<(PixelImage Image, PlayerModelKind Model)?>.Start(read);
        yield return work;
        if (work.Result is not { } file)
        {
            yield break;
        }
        skin = file.Image;
        ShowOnModel(skin, file.Model);
        isSkinLoaded = true;
        // A line to wait for: from here on a press on the figure opens it.
        Log.Info("Skin file shown on " + file.Model);
    }

    public void RegisterClickedEvent(Clicked? clicked, PixelImage? skin, int id)
    {
        this.clicked = clicked;
        this.skin = skin;
        this.id = id;
    }

    /// <summary>Shows <paramref name="image"/> and keeps it as the image a press hands on.</summary>
    public void LoadSkinDirect(PixelImage? image)
    {
        skin = image;
        ShowOnModel(skin);
    }

    /// <summary>Shows <paramref name="image"/> on the model <paramref name="model"/> and keeps it as the image a press hands on.</summary>
    public void LoadSkinDirect(PixelImage image, PlayerModelKind model)
    {
        skin = image;
        ShowOnModel(image, model);
    }

    /// <summary>Shows <paramref name="image"/> without keeping it as the figure's image.</summary>
    public void LoadSkin(PixelImage? image) => ShowOnModel(image);

    public void ResetDefaultRotation() => Owner.Transform.EulerAngles = new System.Numerics.Vector3(0, defaultRotation, 0);

    /// <summary>True when a UI element that stops the pointer lies under the pointer.</summary>
    public bool IsPointerOverUIObject()
    {
        Scene.RaycastUi(Input.PointerPosition, _hits);
        return _hits.Count > 0;
    }

    /// <summary>Makes this figure's image the detail view's current skin.</summary>
    public void ClickOnThecharacter()
    {
        if (Detail is not null)
        {
            Detail.currentskin = skin;
        }
    }

    protected override void OnPress()
    {
        if (IsPointerOverUIObject())
        {
            return;
        }
        if (clicked is null && !isSkinLoaded)
        {
            Log.Info("Clicked is not registered");
            return;
        }
        if (isSkinLocked)
        {
            if (Unlock is null)
            {
                Log.Error("No controller to show the unlock offer.");
                return;
            }
            Unlock.Offer(currentskinIndex);
            return;
        }
        if (!isSkinLoaded)
        {
            // The image of this id has not arrived: passing the press on would open the detail view with no
            // image, or with the image of another skin under this skin's number.
            Toasts?.ShowDataLoading();
            return;
        }
        if (clicked is null)
        {
            return;
        }
        if (Detail is not null)
        {
            Detail.currentskin = null;
        }
        clicked(skin, id);
        if (Detail is not null)
        {
            Detail.currentskin = skin;
        }
    }

    protected override void OnDeactivate() => AbortDownload();

    protected override void OnDestroyed() => AbortDownload();

    protected override void OnCloned(Component original, IReadOnlyDictionary<object, object> map)
    {
        // A copy owns no task or request of the original's.
        _hits = [];
        _download = null;
        LoadSkinResourceTask = null;
    }

    private void SetLocked(bool locked)
    {
        isSkinLocked = locked;
        LockedObject?.SetActive(locked);
    }

    private void CancelDownload()
    {
        StopTask(LoadSkinResourceTask);
        LoadSkinResourceTask = null;
        AbortDownload();
    }

    // The task's end already keeps the image from being applied; aborting also frees the connection.
    private void AbortDownload()
    {
        _download?.Abort();
        _download = null;
    }

    private void ShowOnModel(PixelImage? image)
    {
        if (image is null)
        {
            Log.Error("No skin image to show.");
            return;
        }
        ShowOnModel(image, ChooseModel(image));
    }

    private void ShowOnModel(PixelImage image, PlayerModelKind kind)
    {
        var chosen = Model(kind);
        if (chosen is not null)
        {
            for (var i = 0; i < 6; i++)
            {
                if (chosen.GetChild(i) is { } part)
                {
                    SetImage(part, image);
                }
            }
            chosen.SetActive(true);
        }
        foreach (var other in (ReadOnlySpan<SceneObject?>)[player64x32, player64x64, playerSlim])
        {
            if (other is not null && other != chosen)
            {
                other.SetActive(false);
            }
        }
        ShownModel = chosen;
        ShownKind = kind;
    }

    /// <summary>Gives the image to a part's renderer and to those of its outer layer, which sits on the part's own children.</summary>
    private static void SetImage(SceneObject part, PixelImage image)
    {
        if (part.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Material.MainImage = image;
        }
        var layers = part.Children;
        for (var i = 0; i < layers.Count; i++)
        {
            if (layers[i].GetComponent<MeshRenderer>() is { } layer)
            {
                layer.Material.MainImage = image;
            }
        }
    }
}
