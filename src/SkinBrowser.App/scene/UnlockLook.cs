using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;

namespace SkinBrowser.Scenes;

/// <summary>Each time the unlock offer opens, it shows the face of the skin it is about (the pressed cell's).</summary>
public sealed class UnlockLook : Component
{
    public ImageElement? Face;

    protected override void OnActivate()
    {
        if (Face is null || SceneManager.instance is not { IsDestroyed: false } c)
        {
            return;
        }
        var figure = c.characters.FirstOrDefault(f => f.currentskinIndex == c.UnlockSkinIndex && f.Owner.ActiveInHierarchy);
        Face.Image = SkinFace.Of(figure?.skin) ?? Face.Image;
    }
}
