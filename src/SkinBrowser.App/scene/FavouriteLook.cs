using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// The favourite toggle shows its own state: a gold star and rim and the caption "FAVORITED" while the skin is a
/// favourite (which the view's star mark, <see cref="Mark"/>, follows), a grey star and "FAVORITE" otherwise.
/// </summary>
public sealed class FavouriteLook : Component
{
    public const string OnCaption = "FAVORITED";
    public const string OffCaption = "FAVORITE";

    public SceneObject? Mark;
    public ImageElement? Star;
    public TextElement? Caption;
    public PanelElement? Face;
    public PixelImage? OnStar;
    public PixelImage? OffStar;

    protected override void OnFrame()
    {
        var on = Mark is { IsDestroyed: false } mark && mark.ActiveSelf;
        if (Star is not null)
        {
            Star.Image = on ? OnStar : OffStar;
        }
        if (Caption is not null)
        {
            Caption.Text = on ? OnCaption : OffCaption;
        }
        if (Face is not null)
        {
            Face.BorderColor = on ? Palette.Gold : Palette.Outline;
        }
    }
}
