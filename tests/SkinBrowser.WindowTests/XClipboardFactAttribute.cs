using SkinBrowser.Platform;

namespace SkinBrowser.WindowTests;

/// <summary>A test that sends real X input and reads the clipboard back: skipped, with the reason, without xclip.</summary>
public sealed class XClipboardFactAttribute : FactAttribute
{
    public XClipboardFactAttribute()
    {
        if (!XInput.IsPossible(out var reason))
        {
            Skip = reason;
        }
        else if (ProgramPath.Find("xclip") is null)
        {
            Skip = "xclip is not installed (apt-get install xclip).";
        }
    }
}
