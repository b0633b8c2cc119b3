namespace SkinBrowser.WindowTests;

/// <summary>
/// However the wheel zooms the detail viewer in, through the X server, the whole head of the figure stays in the
/// figure's view: inside its rectangle, clear of its edges and of the switches' row under it. The figure wears a
/// <see cref="PaintedSkin"/> (dropped into MY SKINS, whose first card lies under its import strip, and opened
/// from there), whose head colours are its own.
/// Window pixels equal canvas units in the 540x960 window; the figure's view spans (46, 118) to (494, 622), the
/// switches' row (46, 626) to (494, 680).
/// </summary>
[Collection(XInputCollection.Name)]
public sealed class ViewerZoomWindowTests
{
    private const int ViewLeft = 46, ViewTop = 118, ViewRight = 494, ViewBottom = 622;
    private const int RowBottom = 680;

    /// <summary>0.9 to the sixth, rounded as the log says it: the nearest but one the wheel comes.</summary>
    private const int Notches = 6;

    /// <summary>How far inside the view's edges the head must stay: less than the viewer's own margin.</summary>
    private const int Clearance = 3;

    // Each step waits for the app's own word that the input before it was handled: the skin kept, the view come to
    // rest after a drag, the last wheel notch's zoom.
    private const string Script = WindowRun.IntoTheGrid + """

        until "skins/0.png" 30
        drop "{dir}/head.png"
        until "Skin added to MY SKINS." 20
        until "Skin file shown on" 10
        tap 98 270
        until "REMOVE" 10
        frames 10
        screenshot {dir}/level.png
        until "{rest}" 30
        until "Viewer zoom 0.53" 30
        screenshot {dir}/zoomed.png
        quit
        """;

    [XInputTheory]
    [InlineData("at the middle", 270, 370, false)]
    [InlineData("near the top edge", 270, 126, false)]
    [InlineData("after a drag that tilts the view from above", 270, 250, true)]
    public void Zooming_in_keeps_the_whole_head_in_the_view(string where, int x, int y, bool fromAbove)
    {
        // Without a drag, the word to wait for is one the view shows already.
        var script = Script.Replace("{rest}", fromAbove ? "Viewer turned to yaw" : "REMOVE", StringComparison.Ordinal);
        using var run = App.Start(script, WindowRun.OnDisplay, folder => PaintedSkin.Write(Path.Combine(folder, "head.png"), slim: false, height: 64),
            "--set", "Rotator.rotateSpeed=0", "--set", "WalkPose.StridesPerSecond=0",
            "--set", "HouseAds.ConfigUrl=http://127.0.0.1:9/ads/config", "--set", "DragToTurn.ZoomStep=0.1");
        run.WaitForOutput("level.png");
        var window = XInput.ForProcess(run.ProcessId);
        Assert.Equal((540, 960), window.Size());
        if (fromAbove)
        {
            // Down on the figure, across most of the view's height, held still before it is let go.
            window.Slide(270, 300, 270, 560, pauseMs: 400);
            run.WaitForOutput("Viewer turned to yaw");
        }
        window.MoveTo(x, y);
        for (var i = 1; i <= Notches; i++)
        {
            // The window counts at most one wheel notch a frame, so each waits until the one before has zoomed.
            window.Wheel(up: true);
            run.WaitForOutput("Viewer zoom ", count: i);
        }

        var result = run.Finish();
        try
        {
            Assert.True(result.ExitCode == 0, result.Describe());
            var level = new HeadPixels(Path.Combine(result.Folder, "level.png"), ViewLeft, ViewTop, ViewRight, RowBottom);
            var zoomed = new HeadPixels(Path.Combine(result.Folder, "zoomed.png"), ViewLeft, ViewTop, ViewRight, RowBottom);
            Assert.True(level.Count > 1000, $"the head shows in only {level.Count} pixels before the zoom");
            // Zoomed in, the head is much larger, and none of it is cut off by an edge of the view or lies over the switches.
            Assert.True(zoomed.Count > level.Count * 1.5, $"zooming in {where} took the head from {level.Count} to {zoomed.Count} pixels");
            var (left, top, right, bottom) = zoomed.Extent() ?? throw new Xunit.Sdk.XunitException($"no head in view after zooming in {where}");
            var extent = $"after zooming in {where} the head spans ({left}, {top}) to ({right}, {bottom})";
            Assert.True(top >= ViewTop + Clearance, extent + ": cut at the view's top");
            Assert.True(bottom < ViewBottom - Clearance, extent + ": cut at the view's foot or under the switches");
            Assert.True(left >= ViewLeft + Clearance && right < ViewRight - Clearance, extent + ": cut at a side of the view");
        }
        finally
        {
            Directory.Delete(result.Folder, recursive: true);
        }
    }
}
