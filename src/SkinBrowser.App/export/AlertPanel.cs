using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;

namespace SkinBrowser.Export;

/// <summary>
/// The alert with one message, in red for a failure and black otherwise, and the game button it offers after
/// an export. A failure's message may have a line under it that says why and what to do, and a failure for
/// want of the storage permission offers to ask for it again.
/// </summary>
public sealed class AlertPanel : ScreenComponent
{
    private TextElement? _message;
    private SceneObject? _minecraftButton;
    private TextElement? _reason;
    private SceneObject? _askAgainButton;

    public bool IsShown => Owner.ActiveInHierarchy;

    /// <summary>The line under the message, or empty when the alert gives none.</summary>
    public string Reason => _reason is { Owner.ActiveSelf: true } reason ? reason.Text : "";

    /// <summary>The alert's message line, and its OPEN MCPE button.</summary>
    public void SetParts(TextElement message, SceneObject minecraftButton)
    {
        _message = message;
        _minecraftButton = minecraftButton;
    }

    /// <summary>The reason's line and the button that asks for the storage permission again.</summary>
    public void SetReasonParts(TextElement reason, SceneObject askAgainButton)
    {
        _reason = reason;
        _askAgainButton = askAgainButton;
    }

    /// <summary>Shows the message alone: a reason or an offer to ask again of an earlier alert does not stay.</summary>
    public void Show(string message, bool danger)
    {
        if (_message is not null)
        {
            _message.Text = message;
            _message.Color = danger ? Rgba.Red : Rgba.Black;
        }
        _reason?.Owner.SetActive(false);
        _askAgainButton?.SetActive(false);
        Owner.SetActive(true);
    }

    /// <summary>Shows the message with the line under it that says why and what to do.</summary>
    public void Show(string message, bool danger, string reason)
    {
        Show(message, danger);
        if (_reason is not null)
        {
            _reason.Text = reason;
            _reason.Owner.SetActive(true);
        }
    }

    public void Hide() => Owner.SetActive(false);

    /// <summary>Whether the alert offers to open the game.</summary>
    public void OfferGame(bool on) => _minecraftButton?.SetActive(on);

    /// <summary>Offers to ask for the storage permission again, in the game button's place.</summary>
    public void OfferAskAgain()
    {
        OfferGame(false);
        _askAgainButton?.SetActive(true);
    }
}
