using Raylib_cs;
using SkinBrowser.Platform.Sharing;

namespace SkinBrowser.Platform.Desktop;

/// <summary>The window's clipboard (the X selection under X11), written on the window thread.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
