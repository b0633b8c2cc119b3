using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;

namespace SkinBrowser.App;

/// <summary>
/// The large viewer beside the browser in a wide window: the skin of the grid card under the pointer, else the
/// one open in the detail view, else the last one shown. Locked skins are not shown here; their unlock offer
/// is what a press on them opens. Nothing shows while the window has no room beside the browser, or before the
/// browser is entered.
/// </summary>
public sealed class SkinPreview : Component
{
    public Character? Figure;
    public TextElement? Caption;

    /// <summary>The card with the viewer and caption, and the hint shown while there is nothing to show yet.</summary>
    public SceneObject? Stage;
    public SceneObject? Hint;

    /// <summary>What the viewer shows now: an image and its caption.</summary>
    public PixelImage? Shown { get; private set; }

    protected override void OnFrame()
    {
        var canvas = Owner.GetComponent<Canvas>();
        var room = canvas is not null && canvas.ContentRect.Width >= 1;
        var c = SceneManager.instance;
        var browsing = room && c is { IsDestroyed: false, onWelcome: false };
        if (browsing && Pick(c!) is ({ } image, var caption))
        {
            if (!ReferenceEquals(image, Shown) && Figure is { IsDestroyed: false } figure)
            {
                figure.LoadSkinDirect(image);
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

    private static string CellCaption(SceneManager c, int cell) => cell < c.labels.Length ? c.labels[cell].name?.Text ?? "" : "";

    private (PixelImage?, string) Pick(SceneManager c)
    {
        if (c.showPanel is { } show && show.ActiveInHierarchy)
        {
            var image = c.currentSkinId < 0 ? c.onlineskin : c.characterShow?.skin;
            return (image, c.showNumberText?.Text ?? "");
        }
        if (c.indexPanel is not { } index || !index.ActiveInHierarchy)
        {
            return (null, "");
        }
        var pointer = Input.PointerPosition;
        for (var i = 0; i < c.characters.Length; i++)
        {
            var figure = c.characters[i];
            if (figure.Owner.ActiveInHierarchy && figure.isSkinLoaded && !figure.isSkinLocked && figure.skin is { } skin
                && figure.Owner.Parent?.Parent?.GetComponent<UiElement>() is { } card && card.ScreenRect.Contains(pointer))
            {
                return (skin, CellCaption(c, i));
            }
        }
        if (Shown is null)
        {
            // Before the pointer has pointed at anything (or where nothing can hover), the page's first skin that can be shown.
            for (var i = 0; i < c.characters.Length; i++)
            {
                var figure = c.characters[i];
                if (figure.Owner.ActiveInHierarchy && figure.isSkinLoaded && !figure.isSkinLocked && figure.skin is { } skin)
                {
                    return (skin, CellCaption(c, i));
                }
            }
        }
        return (null, "");
    }
}
