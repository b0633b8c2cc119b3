using SkiaSharp;

namespace SkinBrowser.WindowTests;

/// <summary>
/// The app in a real 540x960 window previewing a phone of 1080 x 2340 pixels whose safe area (0, 60, 1080, 2190)
/// leaves a 90-pixel band at the top and a 60-pixel one at the bottom, with the light theme of the README. The
/// window draws the covered bands as the phone would; the welcome screen lies between them in the theme's
/// colours. In the window the bands are 90 / 2340 x 960 = 36.9 and 60 / 2340 x 960 = 24.6 pixels high.
/// </summary>
public sealed class PhonePreviewWindowTests : IClassFixture<PhonePreviewWindowTests.PreviewRun>
{
    private static readonly SKColor Black = new(0, 0, 0);
    private static readonly SKColor Lens = new(48, 54, 70);
    private static readonly SKColor HomeIndicator = new(225, 228, 232);

    private readonly PreviewRun _run;

    public PhonePreviewWindowTests(PreviewRun run)
    {
        _run = run;
    }

    [WindowFact]
    public void The_covered_bands_are_drawn_as_a_phone_shows_them_and_the_screen_lies_between_them()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Result.Describe());
        using var shot = new Screenshot(_run.Shot("welcome"));
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // The top band: black between the status icons and the camera, the camera's lens in the middle.
        Assert.All(shot.Region(0, 0, 100, 1, 240, 35), c => Assert.True(Screenshot.Near(c, Black, 0), $"top band {c}"));
        Assert.True(Screenshot.Near(shot.At(0, 0, 270, 18), Lens, 6), $"camera {shot.At(0, 0, 270, 18)}");
        // The bottom band: black beside the home indicator, the indicator at its middle.
        Assert.All(shot.Region(0, 0, 10, 937, 150, 959), c => Assert.True(Screenshot.Near(c, Black, 0), $"bottom band {c}"));
        Assert.True(Screenshot.Near(shot.At(0, 0, 270, 948), HomeIndicator, 6), $"home indicator {shot.At(0, 0, 270, 948)}");

        // Just inside the safe area, at both ends, the welcome screen's light ground.
        foreach (var y in new[] { 39f, 933f })
        {
            var ground = shot.At(0, 0, 20, y);
            Assert.True(ground.Red > 200 && ground.Green > 200 && ground.Blue > 200, $"ground at y {y}: {ground}");
        }
    }

    [WindowFact]
    public void The_theme_files_text_colour_is_drawn_on_its_ground()
    {
        using var shot = new Screenshot(_run.Shot("welcome"));
        // The title's box (380 to 450 below the safe area's top, 36.9 down the window) holds dark glyphs on the
        // light ground; the built-in theme would show light glyphs on dark slate there.
        var title = shot.Region(0, 0, 40, 425, 500, 480).ToList();
        var light = title.Count(c => c.Red > 200 && c.Green > 200 && c.Blue > 200);
        var dark = title.Count(c => c.Red < 90 && c.Green < 90 && c.Blue < 90);
        Assert.True(light > title.Count / 2, $"{light} of {title.Count} title-box pixels are light ground");
        Assert.True(dark > title.Count / 20, $"{dark} of {title.Count} title-box pixels are dark glyphs");
    }

    /// <summary>One run for the class: the welcome screen a moment after the first start's storage question.</summary>
    public sealed class PreviewRun() : WindowRun(
        "until Storage access 60\nclick AllowPermission\nframes 20\nscreenshot {dir}/welcome.png\nquit\n",
        "--fast",
        "--set", "ThemeManager.themeFile=" + Path.Combine(App.RepositoryRoot, "docs", "themes", "light.json"),
        "--set", "Canvas.SafeAreaPreview.ScreenWidth=1080",
        "--set", "Canvas.SafeAreaPreview.ScreenHeight=2340",
        "--set", "Canvas.SafeAreaPreview.Y=60",
        "--set", "Canvas.SafeAreaPreview.Width=1080",
        "--set", "Canvas.SafeAreaPreview.Height=2190");
}
