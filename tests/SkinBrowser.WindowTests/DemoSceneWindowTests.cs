using SkiaSharp;

namespace SkinBrowser.WindowTests;

/// <summary>
/// The demo scene in a real window: one run of the app takes screenshots before and after the box has turned
/// and after the button was clicked, and the tests read colours where the demo's layout puts its parts.
/// Canvas coordinates below come from the demo's layout: the panel hangs from the top centre (460x300, 40 down),
/// the 3D viewport stands on the bottom centre (460x460, 60 up).
/// </summary>
public sealed class DemoSceneWindowTests : IClassFixture<DemoSceneWindowTests.DemoRun>
{
    private static readonly SKColor PanelColour = new(0x2B, 0x2D, 0x42);
    private static readonly SKColor ViewportBackground = new(0x1F, 0x20, 0x30);
    private static readonly SKColor ProgressColour = new(89, 191, 77);

    // Half-transparent black over the panel.
    private static readonly SKColor ProgressBack = new(22, 23, 33);
    private static readonly SKColor[] Checker = [new(230, 57, 70), new(241, 250, 238), new(69, 123, 157), new(255, 183, 3)];

    private readonly DemoRun _run;

    public DemoSceneWindowTests(DemoRun run)
    {
        _run = run;
    }

    [WindowFact]
    public void PanelLabelAndProgressAreDrawnWhereTheLayoutPutsThem()
    {
        var result = _run.Result;
        Assert.True(result.ExitCode == 0, result.Describe());
        Assert.Contains("demoPanel panel=#2B2D42FF", result.Output);
        using var shot = new Screenshot(_run.Shot("first"));
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        (float X, float Y)[] insidePanel = [(-215, 100), (215, 100), (-215, 320), (215, 320), (0, 325), (0, 140)];
        foreach (var (x, y) in insidePanel)
        {
            var colour = shot.At(0.5f, 0, x, y);
            Assert.True(Screenshot.Near(colour, PanelColour, 3), $"panel at ({x}, {y}) is {colour}");
        }
        var outside = shot.At(0, 0.5f, 10, 0);
        Assert.False(Screenshot.Near(outside, PanelColour, 3), $"beside the panel: {outside}");

        // One second into the two-second fill, the bar is half full.
        Assert.True(Screenshot.Near(shot.At(0.5f, 0, -150, 274), ProgressColour, 4), $"filled part: {shot.At(0.5f, 0, -150, 274)}");
        Assert.True(Screenshot.Near(shot.At(0.5f, 0, -10, 274), ProgressColour, 4), $"filled part: {shot.At(0.5f, 0, -10, 274)}");
        Assert.True(Screenshot.Near(shot.At(0.5f, 0, 10, 274), ProgressBack, 4), $"empty part: {shot.At(0.5f, 0, 10, 274)}");
        Assert.True(Screenshot.Near(shot.At(0.5f, 0, 150, 274), ProgressBack, 4), $"empty part: {shot.At(0.5f, 0, 150, 274)}");

        // The label's text: light glyph pixels on the panel, centred in its 420x60 box.
        var light = shot.Region(0.5f, 0, -210, 64, 210, 124).Count(c => c.Red > 200 && c.Green > 200 && c.Blue > 200);
        Assert.InRange(light, 300, 420 * 60 / 2);
    }

    [WindowFact]
    public void BoxShowsItsImageCrisplyInsideTheViewport()
    {
        using var shot = new Screenshot(_run.Shot("first"));
        (float X, float Y)[] corners = [(-220, -510), (220, -510), (-220, -70), (220, -70)];
        foreach (var (x, y) in corners)
        {
            var colour = shot.At(0.5f, 1, x, y);
            Assert.True(Screenshot.Near(colour, ViewportBackground, 3), $"viewport corner ({x}, {y}) is {colour}");
        }

        // The middle of the viewport is always covered by the box, whichever way it has turned. With
        // nearest-pixel sampling and no multisampling, every pixel there is one image colour under one face's
        // shade; smoothing would mix neighbouring squares into colours of neither.
        var middle = shot.Region(0.5f, 1, -100, -390, 100, -190).ToList();
        var counts = new int[Checker.Length];
        var mixed = 0;
        foreach (var pixel in middle)
        {
            var match = MatchShaded(pixel);
            if (match < 0)
            {
                mixed++;
            }
            else
            {
                counts[match]++;
            }
        }
        Assert.True(mixed <= middle.Count / 50, $"{mixed} of {middle.Count} pixels are not a shaded image colour");
        Assert.True(counts.Count(n => n > middle.Count / 50) >= 3, $"image colours seen: {string.Join(", ", counts)}");
    }

    [WindowFact]
    public void BoxTurnsWhileTheRestStandsStill()
    {
        using var first = new Screenshot(_run.Shot("first"));
        using var later = new Screenshot(_run.Shot("later"));
        var before = first.Region(0.5f, 1, -200, -490, 200, -90).ToList();
        var after = later.Region(0.5f, 1, -200, -490, 200, -90).ToList();
        var changed = before.Zip(after).Count(p => !Screenshot.Near(p.First, p.Second, 2));
        Assert.True(changed > before.Count / 10, $"only {changed} of {before.Count} viewport pixels changed in half a second");
        Assert.Equal(first.Region(0.5f, 0, -210, 64, 210, 124), later.Region(0.5f, 0, -210, 64, 210, 124));
    }

    [WindowFact]
    public void ClickingTheButtonRedrawsTheLabel()
    {
        var result = _run.Result;
        Assert.Contains("demoLabel text=\"Button pressed 1 time\"", result.Output);
        using var later = new Screenshot(_run.Shot("later"));
        using var clicked = new Screenshot(_run.Shot("clicked"));
        Assert.NotEqual(later.Region(0.5f, 0, -210, 64, 210, 124), clicked.Region(0.5f, 0, -210, 64, 210, 124));
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenEndsTheScriptWithExitCode1()
    {
        // The script file itself stands where the screenshot's folder would have to be made.
        var result = App.Run("frames 2\nscreenshot {dir}/script.txt/shot.png\nframes 2\n", WindowRun.OnDisplay, "--fast", "--demo");
        Directory.Delete(result.Folder, recursive: true);
        Assert.True(result.ExitCode == 1, result.Describe());
        Assert.Contains("could not be written", result.Output);
    }

    /// <summary>The index of the image colour that <paramref name="pixel"/> is a shade of, or -1.</summary>
    private static int MatchShaded(SKColor pixel)
    {
        for (var i = 0; i < Checker.Length; i++)
        {
            var c = Checker[i];
            var shade = (pixel.Red * c.Red + pixel.Green * c.Green + pixel.Blue * c.Blue) / (double)(c.Red * c.Red + c.Green * c.Green + c.Blue * c.Blue);
            if (shade is < 0.45 or > 1.05)
            {
                continue;
            }
            var worst = Math.Max(Math.Abs(pixel.Red - c.Red * shade), Math.Max(Math.Abs(pixel.Green - c.Green * shade), Math.Abs(pixel.Blue - c.Blue * shade)));
            if (worst <= 6)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>One run of the app for all the tests of the class, made when the first of them asks.</summary>
    public sealed class DemoRun() : WindowRun(Script, "--fast", "--demo")
    {
        private const string Script = """
            wait 1
            screenshot {dir}/first.png
            wait 0.5
            screenshot {dir}/later.png
            click ChangeLabel
            frames 2
            screenshot {dir}/clicked.png
            dump
            quit
            """;
    }
}
