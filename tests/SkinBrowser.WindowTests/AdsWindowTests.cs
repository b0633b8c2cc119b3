using SkiaSharp;

namespace SkinBrowser.WindowTests;

/// <summary>
/// The house ads in a real window on the embedded servers: the banner at the top of the grid, the interstitial
/// that the first page turn brings up, and the rewarded video that WATCH VIDEO plays for a locked skin, whose
/// close unlocks it. Canvas coordinates come from the overlays' layout: the banner is 320x50 at the top centre,
/// the interstitial's art 500x250 a little above the middle, the rewarded video fills the width between 110
/// from the top and 230 from the bottom, letterboxed in black.
/// </summary>
public sealed class AdsWindowTests : IClassFixture<AdsWindowTests.AdsRun>
{
    private static readonly SKColor Bar = new(0x14, 0x19, 0x20);
    private static readonly SKColor InterstitialBackdrop = new(0x0A, 0x0D, 0x12);

    private readonly AdsRun _run;

    public AdsWindowTests(AdsRun run)
    {
        _run = run;
    }

    [WindowFact]
    public void The_banner_is_drawn_at_the_top_of_the_grid()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Result.Describe());
        using var shot = new Screenshot(_run.Shot("banner"));
        var banner = shot.Region(0.5f, 0, -155, 5, 155, 45).ToList();
        Assert.True(banner.Count(p => !Screenshot.Near(p, Bar, 16)) > banner.Count / 2, "No banner art at the top.");
        // Either side of it the top bar is as it was.
        var beside = shot.Region(0, 0, 100, 10, 106, 40).ToList();
        Assert.True(beside.Count(p => Screenshot.Near(p, Bar, 8)) > beside.Count / 2);
        // The title sits below the banner, where its white letters show.
        var title = shot.Region(0.5f, 0, -100, 54, 100, 80).ToList();
        Assert.True(title.Count(p => p.Red > 200 && p.Green > 200 && p.Blue > 200) > 40, "No title under the banner.");
        Assert.Contains("HouseAdBanner image=320x50", _run.Result.Output);
    }

    [WindowFact]
    public void The_first_page_turn_brings_up_the_interstitial_over_everything()
    {
        using var shot = new Screenshot(_run.Shot("interstitial"));
        var art = shot.Region(0.5f, 0.5f, -240, -230, 240, 10).ToList();
        Assert.True(art.Count(p => !Screenshot.Near(p, InterstitialBackdrop, 24)) > art.Count * 9 / 10, "No interstitial art.");
        // The grid's page buttons lie under the backdrop, darkened almost to it.
        var buttons = shot.Region(0, 1, 30, -130, 130, -80).ToList();
        Assert.True(buttons.Count(p => Screenshot.Near(p, InterstitialBackdrop, 24)) > buttons.Count * 9 / 10, "The grid shows through the interstitial.");
        Assert.Contains("HouseAdInterstitial panel=", _run.Result.Output);
        Assert.Contains("HouseAdCountdown text=\"Close in", _run.Result.Output);
    }

    [WindowFact]
    public void The_rewarded_video_plays_in_the_window_and_its_close_unlocks_the_skin()
    {
        using var shot = new Screenshot(_run.Shot("rewarded"));
        var above = shot.Region(0, 0, 20, 120, 520, 240).ToList();
        Assert.True(above.All(p => p.Red < 16 && p.Green < 16 && p.Blue < 16), "The letterbox above the video is not black.");
        var video = shot.Region(0, 0, 20, 300, 520, 540).ToList();
        Assert.True(video.Count(p => p.Red + p.Green + p.Blue > 120) > video.Count * 3 / 4, "No video frame in the middle.");
        Assert.Contains("HouseAdRewardCountdown text=\"Reward in", _run.Result.Output);

        Assert.Contains("watch video comepleted:1", _run.Result.Output);
        var preferences = File.ReadAllText(Path.Combine(_run.Result.Folder, "data", "preferences.json"));
        Assert.Contains("\"SkinUnlockedPack1\"", preferences);
    }

    /// <summary>One run: into the grid, a page turn, the ad closed, back to page 1, the locked skin 1's video watched and closed.</summary>
    public sealed class AdsRun() : WindowRun(Script, "--set", "Rotator.rotateSpeed=0", "--set", "HouseAds.InterstitialCloseDelay=1")
    {
        // Each step waits for what the one before it brought about, as the app says it or shows it: the banner
        // and the interstitial loaded, the interstitial shown and closed, the unlock offer up, the video available,
        // started and paid. The interstitial's close delay runs on the scripted run's step clock, whose seconds
        // are frames, so the wait before CloseAd is counted in the same frames and cannot come short.
        private const string Script = """
            until Storage access 60
            click AllowPermission
            until Please Tap to Continue 60
            until Demo Skins 60
            tap 270 520
            until RefreshBanner 20
            screenshot {dir}/banner.png
            dump
            until InterstitialAdReadyEvent 20
            click NextPage
            until InterstitialAdOpenedEvent 10
            screenshot {dir}/interstitial.png
            dump
            wait 1.5
            click CloseAd
            until InterstitialAdClosedEvent 10
            click FirstPage
            tap 270 196
            until WATCH VIDEO 10
            until "RewardedVideoAvailabilityChangedEvent, value = True" 20
            click ShowrewardAd
            until RewardedVideoAdStartedEvent 20
            until "Reward in" 10
            screenshot {dir}/rewarded.png
            dump
            click CloseAd
            until "watch video comepleted" 10
            quit
            """;
    }
}
