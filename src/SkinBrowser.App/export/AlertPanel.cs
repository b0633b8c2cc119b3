using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;

namespace SkinBrowser.Export;

/// <summary>The alert with one message, in red for a failure and black otherwise, and the game button it offers after an export.</summary>
public sealed class AlertPanel : ScreenComponent
{
    private TextElement? _message;
    private SceneObject? _minecraftButton;

    public bool IsShown => Owner.ActiveInHierarchy;

    /// <summary>The alert's message line, and its OPEN MCPE button.</summary>
    public void SetParts(TextElement message, SceneObject minecraftButton)
    {
        _message = message;
        _minecraftButton = minecraftButton;
    }

    public void Show(string message, bool danger)
    {
        if (_message is not null)
        {
            _message.Text = message;
            _message.Color = danger ? Rgba.Red : Rgba.Black;
        }
        Owner.SetActive(true);
    }

    public void Hide() => Owner.SetActive(false);

    /// <summary>Whether the alert offers to open the game.</summary>
    public void OfferGame(bool on) => _minecraftButton?.SetActive(on);
}
