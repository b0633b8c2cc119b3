using SkinBrowser.Platform;
using SkinBrowser.Skin;

namespace Managers;

/// <summary>
/// The groups of panels from which every screen is composed, each switched in a fixed order. The scene's
/// builders hand in the objects; the screens switch the groups, never one another's panels one by one.
/// </summary>
public sealed class PanelGroups
{
    public SceneObject? IndexPanel { get; set; }

    public SceneObject? ShowPanel { get; set; }

    public SceneObject? ExportPanel { get; set; }

    public SceneObject? AlertPanel { get; set; }

    public SceneObject? StealPanel { get; set; }

    public SceneObject? WaitingPanel { get; set; }

    public SceneObject? WelcomePanel { get; set; }

    public SceneObject? RatingPanel { get; set; }

    public SceneObject? UnlockScreen { get; set; }

    public SceneObject? PrivacyButton { get; set; }

    public SceneObject? ShareButton { get; set; }

    public SceneObject? CharactersGrid { get; set; }

    public SceneObject? IndexGrid { get; set; }

    public Character? CharacterShow { get; set; }

    public SceneObject? IndexStealButton { get; set; }

    public SceneObject? IndexFavButton { get; set; }

    public SceneObject? MySkinsButton { get; set; }

    public void HideAllPanels()
    {
        IndexPanel?.SetActive(false);
        ShowPanel?.SetActive(false);
        ExportPanel?.SetActive(false);
        AlertPanel?.SetActive(false);
        StealPanel?.SetActive(false);
        WaitingPanel?.SetActive(false);
        WelcomePanel?.SetActive(false);
        RatingPanel?.SetActive(false);
        PrivacyButton?.SetActive(false);
        ShareButton?.SetActive(false);
    }

    public void SetIndexViews(bool on)
    {
        IndexPanel?.SetActive(on);
        CharactersGrid?.SetActive(on);
        IndexGrid?.SetActive(on);
        PrivacyButton?.SetActive(on);
        ShareButton?.SetActive(on);
    }

    public void SetShowViews(bool on)
    {
        ShowPanel?.SetActive(on);
        if (CharacterShow is not null && !CharacterShow.IsDestroyed)
        {
            CharacterShow.Owner.SetActive(on);
        }
    }

    public void SetTopControls(bool on)
    {
        IndexStealButton?.SetActive(on);
        IndexFavButton?.SetActive(on);
        MySkinsButton?.SetActive(on);
    }

    /// <summary>True while one of the panels that lie over a screen is up.</summary>
    public bool AnyOverlayShown =>
        IsShown(WaitingPanel) || IsShown(AlertPanel) || IsShown(RatingPanel) || IsShown(StealPanel) || IsShown(ExportPanel) || IsShown(UnlockScreen);

    public static bool IsShown(SceneObject? panel) => panel is not null && panel.ActiveInHierarchy;
}
