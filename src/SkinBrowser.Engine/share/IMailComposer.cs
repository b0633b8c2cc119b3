namespace SkinBrowser.Platform.Sharing;

/// <summary>Hands a message to the desktop's mail program, without waiting for it.</summary>
public interface IMailComposer
{
    /// <summary>False when no mail program could be started.</summary>
    bool Compose(string subject, string body);
}
