using System.Collections;
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using SkinBrowser.Skin;

namespace SkinBrowser.Player;

/// <summary>
/// The skin of any player, fetched by name from the skin-by-name service: the name panel, the waiting panel
/// with CANCEL while a fetch runs, the time limit, and the note in the top bar when a fetch failed. A fetched
/// skin opens in the detail view; a name the service does not know brings the name panel back with the name
/// as it was typed, to be mended.
/// </summary>
public sealed class PlayerSkinFetch : ScreenComponent
{
    public const string UnknownPlayerMessage = "Username invalid or not found!";

    /// <summary>What the user is shown when a fetch failed: the service does not know the name, or did not answer.</summary>
    public const string PlayerNotFoundText = "Player not found";
    public const string NoAnswerText = "No answer from server";

    /// <summary>Seconds that the failure note stays in the top bar.</summary>
    public const float StealNoticeSeconds = 3;

    // Fetches under way, so that CANCEL can end them all with their connections.
    private readonly List<TaskHandle> _fetchTasks = [];
    private readonly List<WebRequest> _fetchRequests = [];
    private string? _stolenName;
    private TextElement? _stealInput;
    private SceneObject? _stealNotice;
    private TextElement? _stealNoticeText;

    /// <summary>The player name of the last fetch, trimmed.</summary>
    public string? StolenName => _stolenName;

    public bool PanelShown => PanelGroups.IsShown(Context.Panels.StealPanel);

    /// <summary>The label that shows what the user typed, and the failure note with its text.</summary>
    public void SetParts(TextElement stealInput, SceneObject stealNotice, TextElement stealNoticeText)
    {
        _stealInput = stealInput;
        _stealNotice = stealNotice;
        _stealNoticeText = stealNoticeText;
    }

    public void ShowStealPanel()
    {
        Context.Panels.StealPanel?.SetActive(true);
        PlayClick();
    }

    public void HideStealPanel()
    {
        Context.Panels.StealPanel?.SetActive(false);
        PlayClick();
    }

    public void ShowWaitingPanel() => Context.Panels.WaitingPanel?.SetActive(true);

    public void HideWaitingPanel() => Context.Panels.WaitingPanel?.SetActive(false);

    /// <summary>Starts a fetch for the typed name, trimmed; the waiting panel shows until it ends.</summary>
    public void ConfirmSteal()
    {
        _stolenName = TypedPlayerName().Trim();
        HideStealPanel();
        HideStealNotice();
        ShowWaitingPanel();
        _fetchTasks.RemoveAll(t => !t.IsRunning);
        _fetchTasks.Add(StartTask(Load()));
    }

    /// <summary>The waiting panel's CANCEL (and Escape): every fetch under way ends unseen, and the grid is back.</summary>
    public void CancelSteal()
    {
        foreach (var task in _fetchTasks)
        {
            StopTask(task);
        }
        foreach (var request in _fetchRequests)
        {
            request.Abort();
        }
        _fetchTasks.Clear();
        _fetchRequests.Clear();
        HideWaitingPanel();
        PlayClick();
    }

    public void HideStealNotice()
    {
        CancelInvoke(HideStealNotice);
        _stealNotice?.SetActive(false);
    }

    private void ShowStealNotice(string text)
    {
        SetText(_stealNoticeText, text);
        _stealNotice?.SetActive(true);
        CancelInvoke(HideStealNotice);
        Invoke(HideStealNotice, StealNoticeSeconds);
    }

    /// <summary>
    /// What the user typed into the player-name field. The label shows a placeholder while the field is empty,
    /// so the text is read from the field that drives the label when there is one.
    /// </summary>
    private string TypedPlayerName()
    {
        if (_stealInput is null)
        {
            return "";
        }
        var field = _stealInput.Owner.Parent?.GetComponent<TextInputElement>();
        return field is not null && field.Display == _stealInput ? field.Text : _stealInput.Text;
    }

    /// <summary>The address of the skin of <paramref name="playerName"/>: the name is one percent-encoded path segment.</summary>
    public string StealRequestUrl(string playerName) => Context.Controller.skinUrl + Uri.EscapeDataString(playerName) + Context.Controller.skinSuffix;

    /// <summary>
    /// One fetch: on success the image, point filtered, opens the fetched-skin view. A fetch that has not ended
    /// within <c>SceneManager.stealTimeLimit</c> is given up; a failure of either kind is named in the top bar.
    /// </summary>
    public IEnumerator Load()
    {
        var decoding = WebRequest.Get(StealRequestUrl(_stolenName ?? "")).Limit(Services.Limits.Image).Then(Character.DecodeSkin);
        var request = decoding.Request;
        _fetchRequests.Add(request);
        var gaveUp = false;
        // Waiting on the request itself keeps its lifetime tied to this task (a reload abandons it); the
        // watch beside it ends it when it takes too long.
        var watch = StartTask(GiveUpAfterLimit(request, () => gaveUp = true));
        yield return decoding;
        StopTask(watch);
        _fetchRequests.Remove(request);
        yield return null;
        // A body that answers with success but is not a picture, or a picture larger than any skin the figure
        // takes from the skin server, is as useless as a missing player; the size is refused before decoding.
        var image = gaveUp ? null : decoding.Result;
        if (image is null)
        {
            Log.Info(UnknownPlayerMessage);
            ShowStealNotice(gaveUp ? NoAnswerText : PlayerNotFoundText);
        }
        else
        {
            image.Filter = ImageFilter.Point;
            Context.Detail.ShowStolenSkin(image, _stolenName ?? "");
        }
        HideWaitingPanel();
        if (image is null && !gaveUp && request.StatusCode == NotFoundStatus)
        {
            // The service does not know the name: most often a typo, so the field comes back as it was typed.
            Context.Panels.StealPanel?.SetActive(true);
        }
    }

    /// <summary>The skin-by-name service's answer for a name it does not know.</summary>
    private const int NotFoundStatus = 404;

    private IEnumerator GiveUpAfterLimit(WebRequest request, Action gaveUp)
    {
        var started = Clock.RealTime;
        while (!request.IsDone)
        {
            if (Clock.RealTime - started >= Context.Controller.stealTimeLimit)
            {
                gaveUp();
                request.Abort();
                yield break;
            }
            yield return null;
        }
    }
}
