using System.Collections;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;

namespace Managers;

/// <summary>The skin of any player, fetched by name from the skin-by-name service.</summary>
public partial class SceneManager
{
    public const string UnknownPlayerMessage = "Username invalid or not found!";

    public void ShowStealPanel()
    {
        stealPanel?.SetActive(true);
        PlayClick();
    }

    public void HideStealPanel()
    {
        stealPanel?.SetActive(false);
        PlayClick();
    }

    /// <summary>Starts a fetch for the typed name, trimmed; the waiting panel shows until it ends.</summary>
    public void ConfirmSteal()
    {
        stolenName = TypedPlayerName().Trim();
        HideStealPanel();
        ShowWaitingPanel();
        StartTask(Load());
    }

    /// <summary>
    /// What the user typed into the player-name field. The label shows a placeholder while the field is empty,
    /// so the text is read from the field that drives the label when there is one.
    /// </summary>
    private string TypedPlayerName()
    {
        if (stealInput is null)
        {
            return "";
        }
        var field = stealInput.Owner.Parent?.GetComponent<TextInputElement>();
        return field is not null && field.Display == stealInput ? field.Text : stealInput.Text;
    }

    /// <summary>The address of the skin of <paramref name="playerName"/>: the name is one percent-encoded path segment.</summary>
    public string StealRequestUrl(string playerName) => skinUrl + Uri.EscapeDataString(playerName) + skinSuffix;

    /// <summary>One fetch: on success the image, point filtered, opens the fetched-skin view.</summary>
    public IEnumerator Load()
    {
        var decoding = WebRequest.Get(StealRequestUrl(stolenName ?? "")).Limit(Services.Limits.Image).Then(Character.DecodeSkin);
        yield return decoding;
        yield return null;
        // A body that answers with success but is not a picture, or a picture larger than any skin the figure
        // takes from the skin server, is as useless as a missing player; the size is refused before decoding.
        var image = decoding.Result;
        if (image is null)
        {
            Log.Info(UnknownPlayerMessage);
        }
        else
        {
            image.Filter = ImageFilter.Point;
            onlineskin = image;
            ShowStolenSkin(image);
        }
        HideWaitingPanel();
    }
}
