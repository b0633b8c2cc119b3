using System.Diagnostics;
using System.Globalization;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.WindowTests;

/// <summary>A top-level window of the test display, found by the process that opened it and read with the X tools.</summary>
public sealed class X11Window
{
    private X11Window(string id)
    {
        Id = id;
    }

    /// <summary>The window's X id, as xdotool and xprop take it.</summary>
    public string Id { get; }

    /// <summary>The window the process has mapped, once it has; fails the test when it opens none, or more than one.</summary>
    public static X11Window OfProcess(int processId)
    {
        string[] found = [];
        var opened = Poll.Until(() =>
        {
            found = Tool("xdotool", "search", "--onlyvisible", "--pid", processId.ToString(CultureInfo.InvariantCulture))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return found.Length > 0;
        }, seconds: 60);
        Assert.True(opened && found.Length == 1, $"expected one window of process {processId}, found {found.Length}");
        return new X11Window(found[0].Trim());
    }

    /// <summary>The window that has the keyboard focus, as the X server says.</summary>
    public static string FocusedId() => Tool("xdotool", "getwindowfocus").Trim();

    /// <summary>What xprop prints for the window's properties.</summary>
    public string Properties(params string[] names) => Tool("xprop", ["-id", Id, .. names]);

    /// <summary>Runs an X tool and returns what it printed; its failure with nothing printed counts as nothing found.</summary>
    public static string Tool(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = Display.Instance.Name;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
