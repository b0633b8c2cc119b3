namespace SkinBrowser.Platform.Sharing;

/// <summary>The clipboard of runs without a window: it keeps the text, for tests and scripts to read.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; private set; } = "";

    public void SetText(string text) => Text = text ?? "";
}
