namespace SkinBrowser.WindowTests;

public sealed class NoDisplayTests
{
    [Fact]
    public void WindowedRunWithoutADisplayExitsWithAUsageErrorThatNamesTheWayOut()
    {
        var result = App.Run("quit\n", new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Directory.Delete(result.Folder, recursive: true);
        Assert.True(result.ExitCode == 2, result.Describe());
        Assert.Contains("--headless", result.Errors);
        Assert.Contains("xvfb-run", result.Errors);
    }
}
