namespace SkinBrowser.WindowTests;

/// <summary>
/// Every label the window draws fits the width of its box at the window shapes the app is made for: the window
/// names each label it has to squeeze ("Text does not fit its box: ..."), and a walk through the screens at each
/// shape must name none, the alert's reason with a long folder path included. Only a window has the font's real
/// widths; headless runs have no metrics.
/// </summary>
public sealed class TextFitWindowTests
{
    private const string Walk = WindowRun.IntoTheGrid + "\n" + """
        wait 2
        click NextPage
        frames 5
        click CloseAd
        click ShowRatingPanel
        frames 5
        click HideRatingPanel
        click IndexSkins
        click indexStealButton
        frames 5
        key Escape
        tap 98 196
        frames 10
        click ShowExportPanel
        frames 5
        click ExportMCPE
        until "Looked in" 10
        frames 30
        dump
        quit
        """;

    [WindowTheory]
    [InlineData("540x960")]
    [InlineData("360x640")]
    [InlineData("360x600")]
    [InlineData("1280x720")]
    public void No_label_is_squeezed_out_of_its_box(string size)
    {
        var result = App.Run(Walk, WindowRun.OnDisplay, "--window-size", size, "--log-level", "info",
            "--set", "HouseAds.InterstitialCloseDelay=0", "--set", "SceneManager.externalStorageRoot={dir}/phone-storage-without-the-game");
        try
        {
            Assert.True(result.ExitCode == 0, result.Describe());
            // The walk reached the alert of an export with no game folder, whose reason names a long path, so
            // the labels on the way were all drawn.
            Assert.Contains("alertReason text=\"Run the game once in the launcher, then try again.\\nLooked in ", result.Output);
            var squeezed = result.Output.Split('\n').Where(l => l.Contains("Text does not fit its box", StringComparison.Ordinal)).ToList();
            Assert.True(squeezed.Count == 0, string.Join('\n', squeezed));
        }
        finally
        {
            Directory.Delete(result.Folder, recursive: true);
        }
    }
}
