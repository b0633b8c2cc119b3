using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Scenes;

namespace SkinBrowser.App;

/// <summary>
/// The keyboard of a desktop skin browser: the arrow keys page the grid, Escape closes the panel on top or
/// goes back from the detail view, and Enter confirms the player-name panel. Each key calls the operation the
/// matching button calls, so the keys do exactly what the buttons do.
/// </summary>
public sealed class BrowserKeys : ScreenComponent
{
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
        var c = Context;
        if (c.Welcome.IsDestroyed || c.Welcome.OnWelcome)
        {
            return;
        }
        if (Input.KeyPressed(Key.Escape))
        {
            Back(c);
        }
        else if (Input.KeyPressed(Key.Enter))
        {
            if (c.Player.PanelShown)
            {
                c.Player.ConfirmSteal();
            }
        }
        else if (c.Grid.IsShown && !c.Panels.AnyOverlayShown && Input.FocusedInput is null)
        {
            if (Input.KeyPressed(Key.Left))
            {
                c.Grid.PreviousePage();
            }
            else if (Input.KeyPressed(Key.Right))
            {
                c.Grid.NextPage();
            }
        }
    }

    // Closes one thing per press, the one drawn on top first, as a phone's back key does.
    private static void Back(AppSceneContext c)
    {
        var panels = c.Panels;
        if (IsShown(panels.WaitingPanel))
        {
            c.Player.CancelSteal();
        }
        else if (c.Alert.IsShown)
        {
            c.Alert.Hide();
        }
        else if (IsShown(panels.RatingPanel))
        {
            c.Rating.CloseRatingPanel();
        }
        else if (c.Player.PanelShown)
        {
            c.Player.HideStealPanel();
        }
        else if (IsShown(panels.ExportPanel))
        {
            c.Export.HideExportPanel();
        }
        else if (c.Unlock.IsShown)
        {
            c.Unlock.Close();
        }
        else if (c.Removal.IsShown)
        {
            c.Removal.CancelRemoveMySkin();
        }
        else if (c.Detail.IsShown)
        {
            c.Grid.IndexSkins();
        }
    }

    private static bool IsShown(SceneObject? panel) => PanelGroups.IsShown(panel);
}
