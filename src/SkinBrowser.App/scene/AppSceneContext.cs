using System.Runtime.CompilerServices;
using Managers;
using SkinBrowser.Catalogue;
using SkinBrowser.MySkins;
using SkinBrowser.Net;
using SkinBrowser.Platform;

namespace SkinBrowser.Scenes;

/// <summary>What the screen builders share: the scene, its canvas and the app-wide components.</summary>
public sealed class AppSceneContext(Scene scene, SceneObject canvas, SceneObject managers)
{
    public Scene Scene { get; } = scene;

    /// <summary>The full-screen panel the screens build into: the canvas's safe area.</summary>
    public SceneObject Canvas { get; } = canvas;

    /// <summary>The root that holds the app's components (no rectangle, not drawn).</summary>
    public SceneObject Managers { get; } = managers;

    public SceneManager Controller { get; set; } = null!;

    public StorageManager Storage { get; set; } = null!;

    public SkinPackManager Catalogue { get; set; } = null!;

    public InternetCheckingManager Internet { get; set; } = null!;

    public ToastManager Toasts { get; set; } = null!;

    /// <summary>Brings the user's own skin files in (drops and the file dialog) and keeps them.</summary>
    public SkinImporter Importer { get; set; } = null!;

    public SoundManager Sounds { get; set; } = null!;

    public RenameAndDownload BatchTool { get; set; } = null!;

    public ThemeManager Theme { get; set; } = null!;

    /// <summary>The top bar's strip under the ad SDK's banner, the ad controller's <c>bannerImage</c>.</summary>
    public SceneObject BannerImage { get => Required(_bannerImage); set => _bannerImage = value; }

    /// <summary>The grid screen's row of page buttons.</summary>
    public SceneObject PageControls { get => Required(_pageControls); set => _pageControls = value; }

    /// <summary>The detail view's framed area for the large figure.</summary>
    public SceneObject CharacterShowArea { get => Required(_characterShowArea); set => _characterShowArea = value; }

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
    private SceneObject? _showControls;
    private SceneObject? _exportChoices;
    private SceneObject? _stealControls;
    private SceneObject? _unlockControls;

    /// <summary>A container a screen builds into must exist: a scene built in the wrong order fails here, loudly.</summary>
    public static T Required<T>(T? value, [CallerMemberName] string name = "") where T : class =>
        value ?? throw new InvalidOperationException($"The scene was built without its {name}: build the screen that holds it first.");
}
