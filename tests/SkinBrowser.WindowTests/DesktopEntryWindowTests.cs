namespace SkinBrowser.WindowTests;

/// <summary>The window as the desktop sees it: matched to the package's desktop entry, with the app's icon.</summary>
public sealed class DesktopEntryWindowTests
{
    private static readonly Dictionary<string, string?> OnTheTestDisplay = new() { ["DISPLAY"] = Display.Instance.Name, ["WAYLAND_DISPLAY"] = null };

    [WindowToolsFact("xdotool", "xprop")]
    public void The_window_carries_the_class_the_desktop_entry_names_and_the_apps_icon()
    {
        var entry = File.ReadAllLines(Path.Combine(App.RepositoryRoot, "packaging", "org.skinbrowser.SkinBrowser.desktop"));
        var startupClass = entry.Single(line => line.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        var command = entry.Single(line => line.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];

        using var app = App.Start("wait 60\nquit\n", OnTheTestDisplay);
        var properties = X11Window.OfProcess(app.ProcessId).Properties("WM_CLASS", "_NET_WM_ICON");

        // The instance name is the command's, the class the one the entry names.
        Assert.Contains($"WM_CLASS(STRING) = \"{command}\", \"{startupClass}\"", properties);
        Assert.Contains("Icon (128 x 128):", properties);
    }
}
