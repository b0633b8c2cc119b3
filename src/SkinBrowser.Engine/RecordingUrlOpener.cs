namespace SkinBrowser.Platform;

/// <summary>The URL opener of headless runs: records the addresses instead of starting a browser.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public void Open(string url) => Opened.Add(url);
}
