namespace SkinBrowser.Platform.Sharing;

/// <summary>The platform's share sheet: offers a message to the targets the platform has.</summary>
public interface IShareSheet
{
    /// <summary>
    /// Opens the sheet for a message. <paramref name="onResult"/> is called once, on the main thread, with the
    /// outcome and the name of the chosen target (empty when none was chosen).
    /// </summary>
    void Share(string subject, string text, Action<ShareResult, string> onResult);
}
