using SkiaSharp;

namespace SkinBrowser.WindowTests;

/// <summary>
/// The detail viewer handled through the X server: a drag down across the figure tilts the view over its head,
/// the wheel zooms in, and a double click puts the view back. Window pixels equal canvas units in the 540x960
/// window; the figure's view spans (46, 118) to (494, 622) on a plain slot colour.
/// </summary>
[Collection(XInputCollection.Name)]
public sealed class ViewerInputWindowTests
{
    private const int Notches = 5;

    // Each step waits for the app's own word that the input before it was handled: the first cell's skin, the
    // view come to rest after the drag, the last wheel notch's zoom (0.9 to the fifth, at the step pinned below),
    // and the reset.
    private const string Script = WindowRun.IntoTheGrid + """

        until "skins/0.png" 30
        tap 98 196
        until "Selected Skin" 10
        screenshot {dir}/level.png
        until "Viewer turned to yaw" 30
        screenshot {dir}/above.png
        until "Viewer zoom 0.59" 30
        screenshot {dir}/zoomed.png
        until "Viewer reset" 30
        screenshot {dir}/reset.png
        quit
        """;

    [XInputFact]
    public void A_drag_tilts_the_view_over_the_head_the_wheel_zooms_in_and_a_double_click_puts_it_back()
    {
        // Still figures and no ads, so that only the user's input changes the picture.
        using var run = App.Start(Script, WindowRun.OnDisplay, "--set", "Rotator.rotateSpeed=0", "--set", "WalkPose.StridesPerSecond=0",
            "--set", "HouseAds.ConfigUrl=http://127.0.0.1:9/ads/config", "--set", "DragToTurn.ZoomStep=0.1");
        run.WaitForOutput("level.png");
        var window = XInput.ForProcess(run.ProcessId);
        Assert.Equal((540, 960), window.Size());

        // Down on the figure, across most of the view's height, held still before it is let go.
        window.Slide(270, 300, 270, 560, pauseMs: 400);
        run.WaitForOutput("above.png");
        window.MoveTo(270, 250);
        for (var i = 1; i <= Notches; i++)
        {
            // The window counts at most one wheel notch a frame, so each waits until the one before has zoomed.
            window.Wheel(up: true);
            run.WaitForOutput("Viewer zoom ", count: i);
        }
        run.WaitForOutput("zoomed.png");
        window.Click(270, 400, count: 2, delayMs: 80);

        var result = run.Finish();
        try
        {
            Assert.True(result.ExitCode == 0, result.Describe());
            using var level = new Screenshot(Path.Combine(result.Folder, "level.png"));
            using var above = new Screenshot(Path.Combine(result.Folder, "above.png"));
            using var zoomed = new Screenshot(Path.Combine(result.Folder, "zoomed.png"));
            using var reset = new Screenshot(Path.Combine(result.Folder, "reset.png"));
            var (levelRows, _) = Figure(level);
            var (aboveRows, aboveArea) = Figure(above);
            var (_, zoomedArea) = Figure(zoomed);
            var (resetRows, _) = Figure(reset);
            // Seen from above, the figure is foreshortened; zoomed in, it fills much more of the view; the double
            // click brings back the first view.
            Assert.True(aboveRows < levelRows * 0.8, $"the figure spans {aboveRows} rows from above and {levelRows} seen level");
            Assert.True(zoomedArea > aboveArea * 1.5, $"zooming in took the figure from {aboveArea} to {zoomedArea} pixels");
            Assert.InRange(resetRows, levelRows - 10, levelRows + 10);
        }
        finally
        {
            Directory.Delete(result.Folder, recursive: true);
        }
    }

    /// <summary>How many rows of the view the figure (or its shadow) reaches, and how many pixels it covers.</summary>
    private static (int Rows, int Area) Figure(Screenshot shot)
    {
        var rows = 0;
        var area = 0;
        for (var y = 118; y < 622; y++)
        {
            // Each row against the view's own left edge, where no figure reaches.
            var backdrop = shot.At(0, 0, 47, y);
            var inRow = shot.Region(0, 0, 46, y, 494, y + 1).Count(p => !Screenshot.Near(p, backdrop, 12));
            area += inRow;
            rows += inRow >= 3 ? 1 : 0;
        }
        return (rows, area);
    }
}
