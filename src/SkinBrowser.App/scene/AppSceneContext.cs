using System.Runtime.CompilerServices;
using KestrelSdk;
using Managers;
using SkinBrowser.About;
using SkinBrowser.Catalogue;
using SkinBrowser.Detail;
using SkinBrowser.Export;
using SkinBrowser.Grid;
using SkinBrowser.MySkins;
using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Player;
using SkinBrowser.Unlock;
using SkinBrowser.Welcome;

namespace SkinBrowser.Scenes;

/// <summary>
/// What the scene's assembly hands each screen: the scene, its canvas, the app-wide components, the screens
/// themselves and the few shared objects (the title, the panel groups). A screen keeps its own state; it
/// reaches another screen through this context, never through a static instance.
/// </summary>
public sealed class AppSceneContext(Scene scene, SceneObject canvas, SceneObject managers)
{
    public Scene Scene { get; } = scene;

    /// <summary>The full-screen panel the screens build into: the canvas's safe area.</summary>
    public SceneObject Canvas { get; } = canvas;

    /// <summary>The root that holds the app's components (no rectangle, not drawn).</summary>
    public SceneObject Managers { get; } = managers;

    public SceneManager Controller { get; set; } = null!;

    /// <summary>The panel groups every screen is composed from.</summary>
    public PanelGroups Panels { get; } = new();

    public WelcomeSequence Welcome { get; set; } = null!;

    public SkinGrid Grid { get; set; } = null!;

    public SkinDetail Detail { get; set; } = null!;

    public UnlockOffer Unlock { get; set; } = null!;

    public SkinExport Export { get; set; } = null!;

    public AlertPanel Alert { get; set; } = null!;

    public PlayerSkinFetch Player { get; set; } = null!;

    public RatingPrompt Rating { get; set; } = null!;

    public AppLinks Links { get; set; } = null!;

    /// <summary>The live ad controller and SDK root: after a reload, the ones kept from the first load.</summary>
    public KestrelAd Ads { get; set; } = null!;

    public KestrelSdkManager Sdk { get; set; } = null!;

    public StorageManager Storage { get; set; } = null!;

    public SkinPackManager Catalogue { get; set; } = null!;

    public InternetCheckingManager Internet { get; set; } = null!;

    public ToastManager Toasts { get; set; } = null!;

    /// <summary>Brings the user's own skin files in (drops and the file dialog) and keeps them.</summary>
    public SkinImporter Importer { get; set; } = null!;

    /// <summary>REMOVE's question and the removal of one of the user's skins.</summary>
    public MySkinRemoval Removal { get; set; } = null!;

    public SoundManager Sounds { get; set; } = null!;

    public RenameAndDownload BatchTool { get; set; } = null!;

    public ThemeManager Theme { get; set; } = null!;

    /// <summary>The screen title in the top bar.</summary>
    public TextElement? Header { get; set; }

    /// <summary>The grid's page number, and the mark shown while favourites mode is on.</summary>
    public TextElement? PageText { get; set; }

    /// <summary>The number of pages there are to turn, beside the page text.</summary>
    public TextElement? PageCountText { get; set; }

    public SceneObject? IndexFavActive { get; set; }

    /// <summary>The mark on the MY SKINS control while that mode is on.</summary>
    public SceneObject? MySkinsActive { get; set; }

    /// <summary>The detail view's caption, favourite mark and favourite toggle.</summary>
    public TextElement? ShowNumberText { get; set; }

    public SceneObject? FavIcon { get; set; }

    public SceneObject? ShowFavButton { get; set; }

    /// <summary>The welcome screen's progress line and bar, and its reload control.</summary>
    public TextElement? LoadingText { get; set; }

    public ProgressFill? LoadingImage { get; set; }

    public SceneObject? ReloadButton { get; set; }

    /// <summary>The welcome screen's line that says why the catalogue has not come.</summary>
    public TextElement? WelcomeProblemText { get; set; }

    /// <summary>The label that shows what the user typed into the player-name field.</summary>
    public TextElement? StealInput { get; set; }

    /// <summary>The no-connection notice.</summary>
    public SceneObject? ConnectionPopup { get; set; }

    /// <summary>The top bar's strip under the ad SDK's banner, the ad controller's <c>bannerImage</c>.</summary>
    public SceneObject BannerImage { get => Required(_bannerImage); set => _bannerImage = value; }

    /// <summary>The grid screen's row of page buttons.</summary>
    public SceneObject PageControls { get => Required(_pageControls); set => _pageControls = value; }

    /// <summary>The detail view's framed area for the large figure.</summary>
    public SceneObject CharacterShowArea { get => Required(_characterShowArea); set => _characterShowArea = value; }

    /// <summary>The detail view's place for the viewer's card in the browser's column.</summary>
    public SceneObject CharacterShowHome { get => Required(_characterShowHome); set => _characterShowHome = value; }

    /// <summary>The detail view's BACK / USE SKIN row.</summary>
    public SceneObject ShowControls { get => Required(_showControls); set => _showControls = value; }

    /// <summary>The export panel's column of choices.</summary>
    public SceneObject ExportChoices { get => Required(_exportChoices); set => _exportChoices = value; }

    /// <summary>The player-name panel's CANCEL / FETCH row.</summary>
    public SceneObject StealControls { get => Required(_stealControls); set => _stealControls = value; }

    /// <summary>The unlock offer's LATER / WATCH VIDEO row.</summary>
    public SceneObject UnlockControls { get => Required(_unlockControls); set => _unlockControls = value; }

    private SceneObject? _bannerImage;
    private SceneObject? _pageControls;
    private SceneObject? _characterShowArea;
    private SceneObject? _characterShowHome;
    private SceneObject? _showControls;
    private SceneObject? _exportChoices;
    private SceneObject? _stealControls;
    private SceneObject? _unlockControls;

    /// <summary>A container a screen builds into must exist: a scene built in the wrong order fails here, loudly.</summary>
    public static T Required<T>(T? value, [CallerMemberName] string name = "") where T : class =>
        value ?? throw new InvalidOperationException($"The scene was built without its {name}: build the screen that holds it first.");
}
