namespace SkinBrowser.Platform.Sharing;

/// <summary>The desktop's clipboard, written from the main thread.</summary>
public interface IClipboard
{
    void SetText(string text);
}
