/*
 * Compares the viewer's three switches before and after one click on each, by two independent
 * signs: the lamp's colour in a screenshot and the state word in a dump. The app's script and the
 * test run in step: the script takes the first picture, the test then clicks, and the script waits
 * for each switch's new state before it takes the second. The pictures and dumps are checked only
 * after the run has finished, and its folder is deleted last.
 */
using SkiaSharp;

namespace SkinBrowser.WindowTests;

/// <summary>
/// The detail viewer's switches clicked through the X server: each click flips its switch's lamp (lit green or
/// dark) and its state word. Window pixels equal canvas units in the 540x960 window; the switches' lamps sit at
/// x = 61 + 113.5 i, y = 640.
/// </summary>
[Collection(XInputCollection.Name)]
public sealed class ViewerSwitchWindowTests
{
    private static readonly SKColor Lit = new(0x5D, 0xAE, 0x3A);
    private static readonly SKColor Dark = new(0x1E, 0x25, 0x2E);
    /// <summary>
    /// The index gives the lamp's position and its entry in wasOn, and the order matches the
    /// script's until lines, so all of these must change together.
    /// </summary>
    private static readonly string[] Subjects = ["WALK", "LAYER", "FLAT"];

    // The clicks come from the test; the script only waits for the app's word that each was handled.
    private const string Script = WindowRun.IntoTheGrid + """

        until "skins/0.png" 30
        tap 98 196
        until "Selected Skin" 10
        frames 10
        screenshot {dir}/before.png
        dump
        until "Viewer switch WALK OFF" 30
        until "Viewer switch LAYER OFF" 30
        until "Viewer switch FLAT ON" 30
        frames 10
        screenshot {dir}/after.png
        dump
        quit
        """;

    [XInputFact]
    public void A_click_on_each_switch_flips_its_lamp_and_its_state_word()
    {
        using var run = App.Start(Script, WindowRun.OnDisplay, "--set", "Rotator.rotateSpeed=0",
            "--set", "HouseAds.ConfigUrl=http://127.0.0.1:9/ads/config");
        run.WaitForOutput("before.png");
        var window = XInput.ForProcess(run.ProcessId);
        Assert.Equal((540, 960), window.Size());
        for (var i = 0; i < Subjects.Length; i++)
        {
            window.Click(Lamp(i), 640);
            // The next click waits until the app has reported this switch; the script itself
            // checks which state it went to.
            run.WaitForOutput($"Viewer switch {Subjects[i]} ");
        }

        var result = run.Finish();
        try
        {
            Assert.True(result.ExitCode == 0, result.Describe());
            // Piece 0 is what came before the first screenshot; each dump follows its screenshot
            // in the script, so piece 1 holds the state before the clicks and piece 2 the state
            // after.
            var dumps = result.Output.Split("screenshot:", StringSplitOptions.None);
            Assert.Contains("ToggleWalkState text=\"ON\"", dumps[1], StringComparison.Ordinal);
            Assert.Contains("ToggleLayerState text=\"ON\"", dumps[1], StringComparison.Ordinal);
            Assert.Contains("ToggleFlatState text=\"OFF\"", dumps[1], StringComparison.Ordinal);
            Assert.Contains("ToggleWalkState text=\"OFF\"", dumps[2], StringComparison.Ordinal);
            Assert.Contains("ToggleLayerState text=\"OFF\"", dumps[2], StringComparison.Ordinal);
            Assert.Contains("ToggleFlatState text=\"ON\"", dumps[2], StringComparison.Ordinal);

            using var before = new Screenshot(Path.Combine(result.Folder, "before.png"));
            using var after = new Screenshot(Path.Combine(result.Folder, "after.png"));
            // Agrees with the first dump: WALK and LAYER start on, FLAT starts off.
            SKColor[] wasOn = [Lit, Lit, Dark];
            for (var i = 0; i < Subjects.Length; i++)
            {
                var was = before.At(0, 0, Lamp(i), 640);
                var now = after.At(0, 0, Lamp(i), 640);
                Assert.True(Screenshot.Near(was, wasOn[i], 24), $"{Subjects[i]}'s lamp before the click: {was}");
                Assert.True(Screenshot.Near(now, wasOn[i] == Lit ? Dark : Lit, 24), $"{Subjects[i]}'s lamp after the click: {now}");
            }
        }
        finally
        {
            Directory.Delete(result.Folder, recursive: true);
        }
    }

    /// <summary>
    /// The cast drops the half pixel: 0, 1 and 2 give 61, 174 (from 174.5) and 288.
    /// </summary>
    private static int Lamp(int i) => (int)(61 + 113.5 * i);
}
