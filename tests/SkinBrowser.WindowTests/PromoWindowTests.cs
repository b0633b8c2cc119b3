using SkiaSharp;

namespace SkinBrowser.WindowTests;

/// <summary>
/// The promotions in a real window on the embedded servers, on a first run: MORE APPS under the grid opens the
/// list with a playing video in its header, and the detail view shows a banner. Canvas coordinates come from
/// the promotion layout: the list's header card spans (20, 64) to (520, 348) with the video view at (46, 140) to
/// (366, 320); row i starts at y = 358 + 110 i, its icon at x 32 to 110, 11 to 89 below the row's top; the
/// detail view's banner lies at (340, 766) to (516, 854).
/// </summary>
public sealed class PromoWindowTests : IClassFixture<PromoWindowTests.PromoRun>
{
    private static readonly SKColor Card = new(0x27, 0x30, 0x3B);
    private static readonly SKColor Inset = new(0x1E, 0x25, 0x2E);

    private readonly PromoRun _run;

    public PromoWindowTests(PromoRun run)
    {
        _run = run;
    }

    [WindowFact]
    public void The_more_apps_list_plays_a_video_over_five_rows_with_icons_and_names()
    {
        var result = _run.Result;
        Assert.True(result.ExitCode == 0, result.Describe());
        Assert.Contains("moreAppsName text=\"Brick Racer\"", result.Output, StringComparison.Ordinal);
        Assert.Contains("moreAppsName text=\"Tiny Town Builder\"", result.Output, StringComparison.Ordinal);
        using var first = new Screenshot(_run.Shot("more1"));
        using var second = new Screenshot(_run.Shot("more2"));

        var before = first.Region(0, 0, 50, 144, 362, 316).ToList();
        var after = second.Region(0, 0, 50, 144, 362, 316).ToList();
        // A video is drawn (not the empty inset), and it moves: many of its pixels change in half a second.
        Assert.True(before.Count(p => !Screenshot.Near(p, Inset, 10)) > before.Count * 3 / 4, "No video picture in the list's header.");
        var changed = before.Zip(after).Count(pair => !Screenshot.Near(pair.First, pair.Second, 16));
        Assert.True(changed > before.Count / 50, $"The video did not move: {changed} of {before.Count} pixels changed.");

        for (var row = 0; row < 5; row++)
        {
            var top = 358 + 110 * row;
            var icon = first.Region(0, 0, 36, top + 15, 106, top + 85).ToList();
            Assert.True(icon.Count(p => !Screenshot.Near(p, Card, 12)) > icon.Count * 9 / 10, $"row {row}: no icon");
            Assert.True(icon.Distinct().Count() >= 3, $"row {row}: the icon is a flat colour");
            var name = first.Region(0, 0, 124, top + 10, 374, top + 42).ToList();
            Assert.True(name.Count(p => p.Red > 200 && p.Green > 200 && p.Blue > 200) > 30, $"row {row}: no name");
        }
    }

    [WindowFact]
    public void The_detail_view_shows_a_promotion_banner_beside_favorite()
    {
        var result = _run.Result;
        Assert.True(result.ExitCode == 0, result.Describe());
        using var shot = new Screenshot(_run.Shot("detail"));
        var banner = shot.Region(0, 0, 346, 772, 450, 848).ToList();
        Assert.True(banner.Distinct().Count() >= 20, "No banner picture beside FAVORITE.");
        Assert.True(banner.Count(p => !Screenshot.Near(p, new SKColor(0x1B, 0x21, 0x29), 10)) > banner.Count * 9 / 10, "The banner's place shows the ground.");
    }

    /// <summary>One first run of the app for both tests: the media are fetched while the welcome screen waits.</summary>
    public sealed class PromoRun() : WindowRun(Script)
    {
        private const string Script = """
            until Storage access 60
            click AllowPermission
            until Please Tap to Continue 60
            until Demo Skins 60
            wait 3
            tap 270 520
            wait 1
            click ShowMoreApps
            wait 1.5
            screenshot {dir}/more1.png
            wait 0.5
            screenshot {dir}/more2.png
            dump
            click CloseMoreApps
            tap 98 196
            wait 1
            screenshot {dir}/detail.png
            quit
            """;
    }
}
