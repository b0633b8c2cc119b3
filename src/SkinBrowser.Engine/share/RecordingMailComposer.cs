namespace SkinBrowser.Platform.Sharing;

/// <summary>The mail program of headless runs: it records the messages instead of opening a mail window.</summary>
public sealed class RecordingMailComposer : IMailComposer
{
    public List<(string Subject, string Body)> Composed { get; } = [];

    /// <summary>What <see cref="Compose"/> answers, so that a test can try a desktop without a mail program.</summary>
    public bool Available { get; set; } = true;

    public bool Compose(string subject, string body)
    {
        Composed.Add((subject, body));
        return Available;
    }
}
