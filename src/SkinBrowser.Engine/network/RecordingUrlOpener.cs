namespace SkinBrowser.Platform;

/// <summary>The URL opener of headless runs: records the addresses instead of starting a browser.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    /// <summary>What every open settles to, so that a test can try a machine without a browser.</summary>
    public ProgramStartStatus Outcome { get; set; } = ProgramStartStatus.Started;

    public ProgramStart Open(string url)
    {
        Opened.Add(url);
        return ProgramStart.Settled("open " + url, Outcome);
    }
}
