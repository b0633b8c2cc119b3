using System.Collections;
using SkinBrowser.Platform;
using SkinBrowser.Scenes;

namespace SkinBrowser.MySkins;

/// <summary>
/// REMOVE in the detail view of one of the user's skins: a question first (YES / NO, Escape for NO), then the
/// skin is forgotten and its file removed off the main thread, and the grid comes back without it. The
/// component lives on the managers' object, not on the question's layer, so that hiding the question does not
/// end the removal under way.
/// </summary>
public sealed class MySkinRemoval : ScreenComponent
{
    public const string Question = "Remove this skin from MY SKINS?";
    public const string RemovedMessage = "Skin removed from MY SKINS.";
    public const string NotRemovedMessage = "The skin could not be removed.";

    private SceneObject? _layer;
    private MySkin? _asked;
    private bool _removing;

    public bool IsShown => _layer is { ActiveInHierarchy: true };

    /// <summary>The question's layer, as the scene built it.</summary>
    public void SetLayer(SceneObject layer) => _layer = layer;

    /// <summary>REMOVE: asks about the skin on show; nothing to ask while none of the user's is shown.</summary>
    public void AskRemoveMySkin()
    {
        if (Context.Detail.MySkinOnShow is not { } skin || _removing)
        {
            return;
        }
        _asked = skin;
        _layer?.SetActive(true);
        PlayClick();
    }

    /// <summary>NO: the skin stays.</summary>
    public void CancelRemoveMySkin()
    {
        _asked = null;
        _layer?.SetActive(false);
        PlayClick();
    }

    /// <summary>YES: removes the skin asked about.</summary>
    public void ConfirmRemoveMySkin()
    {
        if (_asked is not { } skin || _removing)
        {
            return;
        }
        _asked = null;
        _layer?.SetActive(false);
        PlayClick();
        StartTask(Remove(skin));
    }

    private IEnumerator Remove(MySkin skin)
    {
        _removing = true;
        var store = Context.Importer.Store;
        var work = BackgroundWork<bool>.Start(() => store.Remove(skin));
        yield return work;
        _removing = false;
        if (!work.Result)
        {
            Toast(NotRemovedMessage);
            yield break;
        }
        Toast(RemovedMessage);
        if (Context.Detail.IsShown && Context.Detail.MySkinOnShow == skin)
        {
            Context.Grid.IndexSkins();
        }
    }
}
