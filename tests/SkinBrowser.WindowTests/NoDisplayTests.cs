namespace SkinBrowser.WindowTests;

public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null, null)]
    [InlineData(null, "wayland-0")]
    // Set, but no X server there: the window library would crash the process if it were asked to open it.
    [InlineData(":987", null)]
    public void WindowedRunWithoutADisplayExitsWithAUsageErrorThatNamesTheWayOut(string? display, string? wayland)
    {
        var result = App.Run("quit\n", new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.True(result.ExitCode == 2, result.Describe());
        Assert.Contains("--headless", result.Errors);
        Assert.Contains("xvfb-run", result.Errors);
        // Nothing else started first: no servers, no demo content written before the display check failed.
        Assert.DoesNotContain("Serving the demo content", result.Output + result.Errors);
        Assert.False(Directory.Exists(Path.Combine(result.Folder, "demo-content")));
        Directory.Delete(result.Folder, recursive: true);
    }
}
