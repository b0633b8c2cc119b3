using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.App;

/// <summary>
/// The no-connection notice's own behaviour. The notice is shown exactly while the connection is lost; within
/// it the user may fold the card away to a small mark (and open it again from the mark), and RETRY reads
/// "CHECKING" and takes no second press while its test runs, for half a second at the least, and a note says
/// what the test found.
/// </summary>
public sealed class ConnectionNotice : Component
{
    public const string RetryCaption = "RETRY";
    public const string CheckingCaption = "CHECKING";

    /// <summary>How long CHECKING stays at the least, however quickly the test answers, so that it is seen.</summary>
    public const float MinCheckingSeconds = 0.5f;

    public const string StillOfflineNote = "Still no connection: check your network, then tap RETRY.";
    public const string BackOnlineNote = "Connected again.";

    /// <summary>The card with the message and its buttons, and the mark that stands for it once folded away.</summary>
    public SceneObject? Card;
    public SceneObject? Mark;
    public ButtonElement? Retry;
    public TextElement? RetryText;

    /// <summary>The controller whose connection watch the notice follows.</summary>
    public SceneManager? Controller;

    public bool Checking { get; private set; }

    public bool Folded { get; private set; }

    /// <summary>Each time the connection is lost anew, the notice says so in full.</summary>
    protected override void OnActivate()
    {
        Folded = false;
        Checking = false;
        Show();
    }

    public void Fold()
    {
        Folded = true;
        Show();
    }

    public void Unfold()
    {
        Folded = false;
        Show();
    }

    public void RetryConnection()
    {
        if (Checking || Controller is not { IsDestroyed: false } controller)
        {
            return;
        }
        // The answer may come before the call returns, so the state is set first.
        Checking = true;
        if (!controller.RetryConnection(() =>
            {
                Checking = false;
                Show();
                TellOutcome();
            }, MinCheckingSeconds))
        {
            Checking = false;
        }
        Show();
    }

    /// <summary>The notice stays while the connection is still lost and goes once it is back; a note says which.</summary>
    private void TellOutcome()
    {
        if (SingleInstance.IsLive(ToastManager.Instance))
        {
            ToastManager.Instance!.ShowNote(Owner.ActiveSelf ? StillOfflineNote : BackOnlineNote);
        }
    }

    private void Show()
    {
        Card?.SetActive(!Folded);
        Mark?.SetActive(Folded);
        if (RetryText is not null)
        {
            RetryText.Text = Checking ? CheckingCaption : RetryCaption;
        }
        if (Retry is not null)
        {
            Retry.Interactable = !Checking;
        }
    }
}
