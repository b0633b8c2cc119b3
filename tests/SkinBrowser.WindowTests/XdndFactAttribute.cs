namespace SkinBrowser.WindowTests;

/// <summary>A window test that drops a file through the X server with the test's XDND source: skipped, with the reason, when its tools are missing.</summary>
public sealed class XdndFactAttribute : FactAttribute
{
    /// <summary>Debian's python3-xlib, which the source is written with, for Debian's own interpreter.</summary>
    public const string Python = "/usr/bin/python3";

    public XdndFactAttribute()
    {
        if (!XInput.IsPossible(out var reason))
        {
            Skip = reason;
        }
        else if (!File.Exists(Python) || !Directory.Exists("/usr/lib/python3/dist-packages/Xlib"))
        {
            Skip = "python3-xlib is not installed (apt-get install python3-xlib): the XDND source is written with it.";
        }
    }
}
