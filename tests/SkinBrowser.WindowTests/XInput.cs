using System.Diagnostics;
using System.Globalization;
using SkinBrowser.Platform;

namespace SkinBrowser.WindowTests;

/// <summary>
/// Real input through the X server (the XTEST extension, by xdotool) into one window of the test display, in the
/// window's own pixels. Pointer and keys go wherever the server sends them, so the tests that use it run alone
/// (<see cref="XInputCollection"/>): no other window may lie over this one.
/// </summary>
public sealed class XInput
{
    private readonly string _window;

    private XInput(string window)
    {
        _window = window;
    }

    public static bool IsPossible(out string reason)
    {
        if (!Display.IsPossible(out reason))
        {
            return false;
        }
        if (ProgramPath.Find("xdotool") is null)
        {
            reason = "xdotool is not installed (apt-get install xdotool).";
            return false;
        }
        return true;
    }

    /// <summary>The id of the one window the process opened.</summary>
    public static string WindowOf(int processId)
    {
        var found = Run("search", "--pid", processId.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(found.Length == 1, $"expected one window of process {processId}, found {found.Length}");
        return found[0].Trim();
    }

    /// <summary>The window the process opened, raised and focused, so that keys and clicks reach it.</summary>
    public static XInput ForProcess(int processId)
    {
        var input = new XInput(WindowOf(processId));
        Run("windowraise", input._window);
        Run("windowfocus", "--sync", input._window);
        return input;
    }

    /// <summary>The window's inner size in pixels.</summary>
    public (int Width, int Height) Size()
    {
        var shell = Run("getwindowgeometry", "--shell", _window).Split('\n');
        int Field(string name) => int.Parse(shell.First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
        return (Field("WIDTH"), Field("HEIGHT"));
    }

    public void MoveTo(int x, int y) => Run("mousemove", "--window", _window, Num(x), Num(y));

    /// <summary>Clicks the left button <paramref name="count"/> times at a point, each press let go at once.</summary>
    public void Click(int x, int y, int count = 1, int delayMs = 60)
    {
        MoveTo(x, y);
        Run("click", "--repeat", Num(count), "--delay", Num(delayMs), "1");
    }

    /// <summary>Presses the left button at one point and lets it go at another, pausing <paramref name="pauseMs"/> at each step.</summary>
    public void Slide(int fromX, int fromY, int toX, int toY, int pauseMs)
    {
        var pause = (pauseMs / 1000.0).ToString(CultureInfo.InvariantCulture);
        Run("mousemove", "--window", _window, Num(fromX), Num(fromY), "mousedown", "1", "sleep", pause,
            "mousemove", "--window", _window, Num(toX), Num(toY), "sleep", pause, "mouseup", "1");
    }

    /// <summary>Takes the window off the screen (unmaps it) or puts it back, as a window manager would, and waits until the server has done it.</summary>
    public void SetMapped(bool mapped) => Run(mapped ? "windowmap" : "windowunmap", "--sync", _window);

    /// <summary>One notch of the mouse wheel where the pointer is, away from the user (up) or toward them.</summary>
    public void Wheel(bool up) => Run("click", up ? "4" : "5");

    /// <summary>Taps a key (press and release at once) <paramref name="count"/> times, to the focused window.</summary>
    public static void Key(string key, int count, int delayMs = 60) =>
        Run(["key", "--delay", Num(delayMs), .. Enumerable.Repeat(key, count)]);

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display.Instance.Name;
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), $"xdotool {string.Join(' ', arguments)} did not end");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)}: exit code {process.ExitCode}: {error.Result}");
        return output.Result;
    }
}

/// <summary>Tests that send X input: run after every other window test, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class XInputCollection
{
    public const string Name = "X input";
}

/// <summary>A test that sends real X input: skipped, with the reason, where there is no display or no xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (!XInput.IsPossible(out var reason))
        {
            Skip = reason;
        }
    }
}

/// <summary>A table of cases that send real X input: skipped, with the reason, where there is no display or no xdotool.</summary>
public sealed class XInputTheoryAttribute : TheoryAttribute
{
    public XInputTheoryAttribute()
    {
        if (!XInput.IsPossible(out var reason))
        {
            Skip = reason;
        }
    }
}
