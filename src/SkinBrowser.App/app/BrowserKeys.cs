using Managers;
using SkinBrowser.Platform;

namespace SkinBrowser.App;

/// <summary>
/// The keyboard of a desktop skin browser: the arrow keys page the grid, Escape closes the panel on top or
/// goes back from the detail view, and Enter confirms the player-name panel. Each key calls the operation the
/// matching button calls, so the keys do exactly what the buttons do.
/// </summary>
public sealed class BrowserKeys : Component
{
    public SceneManager? Controller;

    /// <summary>The developer panel and its upload question, when the build has them: Escape closes them first.</summary>
    public SceneObject? DeveloperPanel;
    public SceneObject? UploadConfirm;

    protected override void OnFrame()
    {
        // The developer card lies over every screen, the welcome screen too, so it closes first wherever it is.
        if (Input.KeyPressed(Key.Escape) && (IsShown(UploadConfirm) || IsShown(DeveloperPanel)))
        {
            (IsShown(UploadConfirm) ? UploadConfirm : DeveloperPanel)!.SetActive(false);
            return;
        }
        var c = Controller;
        if (c is null || c.IsDestroyed || c.onWelcome)
        {
            return;
        }
        if (Input.KeyPressed(Key.Escape))
        {
            Back(c);
        }
        else if (Input.KeyPressed(Key.Enter))
        {
            if (IsShown(c.stealPanel))
            {
                c.ConfirmSteal();
            }
        }
        else if (IsShown(c.indexPanel) && !AnyOverlayShown(c) && Input.FocusedInput is null)
        {
            if (Input.KeyPressed(Key.Left))
            {
                c.PreviousePage();
            }
            else if (Input.KeyPressed(Key.Right))
            {
                c.NextPage();
            }
        }
    }

    // Closes one thing per press, the one drawn on top first, as a phone's back key does.
    private void Back(SceneManager c)
    {
        if (IsShown(c.waitingPanel))
        {
            c.CancelSteal();
        }

        else if (IsShown(c.alertPanel))
        {
            c.HideAlertPanel();
        }
        else if (IsShown(c.ratingPanel))
        {
            c.CloseRatingPanel();
        }
        else if (IsShown(c.stealPanel))
        {
            c.HideStealPanel();
        }
        else if (IsShown(c.exportPanel))
        {
            c.HideExportPanel();
        }
        else if (IsShown(c.UnlockScreen))
        {
            c.UnlockScreen!.SetActive(false);
        }
        else if (IsShown(c.showPanel))
        {
            c.IndexSkins();
        }
    }

    private static bool AnyOverlayShown(SceneManager c) =>
        IsShown(c.waitingPanel) || IsShown(c.alertPanel) || IsShown(c.ratingPanel) || IsShown(c.stealPanel)
        || IsShown(c.exportPanel) || IsShown(c.UnlockScreen);

    private static bool IsShown(SceneObject? panel) => panel is not null && panel.ActiveInHierarchy;
}
