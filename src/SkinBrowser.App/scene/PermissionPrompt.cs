using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// The desktop's permission question: shows the platform's pending question, if any, over everything, and
/// hands the user's answer back to the platform. It stands where a phone's system dialog would, so it lives on
/// an object that is always active and only switches its layer.
/// </summary>
public sealed class PermissionPrompt : Component
{
    public SceneObject? Layer;
    public TextElement? Title;
    public TextElement? Text;
    public TextElement? PermissionName;

    private string? _shown;

    /// <summary>What the dialog says of each permission the app asks for: a title and what it is for here.</summary>
    public static (string Title, string Text) Describe(string permission) => permission switch
    {
        PermissionNames.WriteExternalStorage => ("Storage access",
            "Lets the app write a skin into the game launcher's data folder and save skins to your Pictures folder. Without it both exports fail."),
        PermissionNames.Camera => ("Camera access",
            "Asked as the phone version asks it. Nothing in this app uses a camera on the desktop; only your answer is kept."),
        PermissionNames.CoarseLocation => ("Location access",
            "Asked as the phone version asks it. Nothing in this app uses your location on the desktop; only your answer is kept."),
        _ => ("Permission", "The app asks for this permission."),
    };

    public void AllowPermission() => Answer(true);

    public void DenyPermission() => Answer(false);

    protected override void OnFrame() => Refresh();

    private void Answer(bool granted)
    {
        Services.Permissions.Answer(granted);
        // Hidden at once, so the frame of the answer never draws the question again.
        Refresh();
    }

    private void Refresh()
    {
        var pending = Services.Permissions.Pending;
        if (pending is not null && pending != _shown)
        {
            var (title, text) = Describe(pending);
            SetText(Title, title);
            SetText(Text, text);
            SetText(PermissionName, pending);
        }
        if (pending is not null && _shown is null && Root(Layer) is { } root)
        {
            // Above every overlay, also those that came up before the question, as a phone's system dialog is.
            root.StaysOnTop = true;
            root.BringToFront();
        }
        _shown = pending;
        Layer?.SetActive(pending is not null);
    }

    private static SceneObject? Root(SceneObject? obj)
    {
        while (obj?.Parent is not null)
        {
            obj = obj.Parent;
        }
        return obj;
    }

    private static void SetText(TextElement? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
