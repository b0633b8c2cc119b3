using SkinBrowser.Detail;
using SkinBrowser.Grid;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;
using SkinBrowser.Welcome;

namespace SkinBrowser.App;

/// <summary>
/// The large viewer beside the browser in a wide window: the skin of the grid card under the pointer, else the
/// last one shown. Locked skins are not shown here; their unlock offer is what a press on them opens. While the
/// detail view is open, its own viewer (figure, switches, zoom) takes this room instead, so that the skin is
/// shown once, large, and goes back into the view when the window narrows or the view closes. Nothing shows
/// while the window has no room beside the browser, or before the browser is entered.
/// </summary>
public sealed class SkinPreview : Component
{
    public Character? Figure;
    public TextElement? Caption;

    /// <summary>The card with the viewer and caption, and the hint shown while there is nothing to show yet.</summary>
    public SceneObject? Stage;
    public SceneObject? Hint;

    /// <summary>The screens whose skins the viewer shows.</summary>
    public WelcomeSequence? Welcome;
    public SkinGrid? Grid;
    public SkinDetail? Detail;

    /// <summary>The detail view's viewer card, its place in the view, and its place here.</summary>
    public SceneObject? DetailViewer;
    public SceneObject? DetailHome;
    public SceneObject? DetailPlace;

    /// <summary>What the viewer shows now: an image and its caption.</summary>
    public PixelImage? Shown { get; private set; }

    protected override void OnFrame()
    {
        var canvas = Owner.GetComponent<Canvas>();
        var room = canvas is not null && canvas.ContentRect.Width >= 1;
        var detailBeside = room && Detail is { IsDestroyed: false, IsShown: true };
        PlaceDetailViewer(detailBeside);
        var browsing = room && !detailBeside && Welcome is { IsDestroyed: false, OnWelcome: false } && Grid is not null;
        if (browsing && Pick(Grid!) is ({ } image, var model, var caption))
        {
            if (!ReferenceEquals(image, Shown) && Figure is { IsDestroyed: false } figure)
            {
                // The model the figure it comes from wears: a high-resolution skin of the user's is not the catalogue's rule.
                if (model is { } kind)
                {
                    figure.LoadSkinDirect(image, kind);
                }
                else
                {
                    figure.LoadSkinDirect(image);
                }
                // A line to wait for: the figure beside the browser has its skin from this frame on.
                Log.Info("Preview shows skin " + caption);
            }
            Shown = image;
            if (Caption is not null)
            {
                Caption.Text = caption;
            }
        }
        Stage?.SetActive(browsing && Shown is not null);
        Hint?.SetActive(browsing && Shown is null);
    }

    private static string CellCaption(SkinGrid grid, int cell) => cell < grid.Captions.Count ? grid.Captions[cell].name?.Text ?? "" : "";

    private void PlaceDetailViewer(bool beside)
    {
        var place = beside ? DetailPlace : DetailHome;
        if (DetailViewer is { IsDestroyed: false } viewer && place is { IsDestroyed: false } && viewer.Parent != place)
        {
            viewer.SetParent(place);
        }
    }

    private (PixelImage?, PlayerModelKind?, string) Pick(SkinGrid grid)
    {
        if (!grid.IsShown)
        {
            return (null, null, "");
        }
        var figures = grid.Figures;
        var pointer = Input.PointerPosition;
        for (var i = 0; i < figures.Count; i++)
        {
            var figure = figures[i];
            if (figure.Owner.ActiveInHierarchy && figure.isSkinLoaded && !figure.isSkinLocked && figure.skin is { } skin
                && figure.Owner.Parent?.Parent?.GetComponent<UiElement>() is { } card && card.ScreenRect.Contains(pointer))
            {
                return (skin, figure.ShownKind, CellCaption(grid, i));
            }
        }
        if (Shown is null)
        {
            // Before the pointer has pointed at anything (or where nothing can hover), the page's first skin that can
            // be shown. One before it that is still on its way is waited for, so that which skin comes first does not
            // depend on which download ended first; one whose download failed is passed over.
            for (var i = 0; i < figures.Count; i++)
            {
                var figure = figures[i];
                if (!figure.Owner.ActiveInHierarchy || figure.isSkinLocked)
                {
                    continue;
                }
                if (figure.isSkinLoaded && figure.skin is { } skin)
                {
                    return (skin, figure.ShownKind, CellCaption(grid, i));
                }
                if (figure.LoadSkinResourceTask is { IsRunning: true })
                {
                    break;
                }
            }
        }
        return (null, null, "");
    }
}
