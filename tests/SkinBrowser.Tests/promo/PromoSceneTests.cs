/*
 * Drives the whole app scene through the promotions as a user would: the MORE APPS list, its
 * video, the native banner in the detail view and the store pages they open. The settings passed
 * to AppTestHost point the SDK root at a catalogue address. The tests then click objects by name
 * and read back panels, notes and recorded URLs. Steps build on one another, since a panel must be
 * open before its buttons are clicked.
 */
using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Tests.App;
using SkinBrowser.Tests.Scenes;
using SkinServer;

namespace SkinBrowser.Tests.Promo;

/// <summary>The promotions where the user meets them, in the app's own scene, against the demo servers on loopback.</summary>
[Collection("Scene")]
public sealed class PromoSceneTests(DemoServer server) : IClassFixture<DemoServer>
{
    /// <summary>
    /// One long walk through a single scene, so later checks depend on the earlier clicks, and the
    /// list of opened URLs keeps growing.
    /// </summary>
    [Fact]
    public void More_apps_lists_the_five_demo_apps_under_its_video_and_the_detail_view_shows_a_banner()
    {
        using var app = new AppTestHost(server.CatalogueUrl, server.TextureUrl, configure: settings =>
        {
            settings.Set("KestrelSdkManager.APIDataSettings.CrossPromoDataURL=" + server.BaseAddress + SkinServerPaths.PromoCatalogue);
            settings.Set("KestrelSdkManager.Settings.AndroidGameId=" + DemoContent.PromoCategoryId);
        });
        // All media must be cached before the browser opens, so that the list, the video and the
        // banner have something to show from the start.
        Assert.True(app.Host.RunUntil(() => KestrelSdkManager.Instance?.crossPromoAssetsRoot?.data is { Count: 5 } entries
            && entries.All(e => e.isIconDownloaded && e.isBannerDownloaded && e.isVideoDownloaded)), "The promotion media were not cached.");
        app.EnterBrowser();
        // The rating panel may or may not appear, and is closed so that it does not cover the
        // buttons clicked next.
        if (app.Shown("ratingPanel"))
        {
            app.Host.Click("CloseRatingPanel");
        }

        // Shown with the grid, once a rebuild found an app with its icon.
        Assert.True(app.Shown("ShowMoreApps"));
        Assert.False(app.Shown("moreAppsPanel"));
        app.Host.Click("ShowMoreApps");
        Assert.True(app.Shown("moreAppsPanel"));
        var panel = app.Host.Find("moreAppsPanel");
        Assert.Equal("moreAppsHeader", panel.Children[0].Name);
        // Child 0 is the header that every rebuild keeps, so the rows start at index 1.
        var rows = panel.Children.Skip(1).Select(r => r.GetComponent<KrBannerDetails>()!).ToList();
        Assert.Equal(["Brick Racer", "Pixel Farm Tales", "Cavern Dash", "Sky Islands", "Tiny Town Builder"], rows.Select(r => r.gameNameText!.Text));
        Assert.All(rows, r => Assert.Equal((192, 192), (r.image!.Image!.Width, r.image.Image.Height)));
        Assert.Equal("100,000+", rows[2].gameDownloadsText!.Text);

        var video = app.Host.Find("crossPromo").GetComponent<KrCrosspromo>()!;
        Assert.True(app.Host.RunUntil(() => video._videoPlayer?.IsPlaying == true), "The promotion video did not play.");
        Assert.True(app.Shown("crossPromoVideo"));
        // Which video plays is the widget's choice, so the name is only required to be among the
        // first four apps.
        Assert.Contains(app.Host.Find("crossPromoName").GetComponent<TextElement>()!.Text, rows.Take(4).Select(r => r.gameNameText!.Text));

        app.Host.Click("moreAppsGet");
        rows[4].BannerButton!.Press();
        Assert.Equal(
            ["https://play.google.com/store/apps/details?id=org.example.brickracer", "https://play.google.com/store/apps/details?id=org.example.tinytown"],
            Opened(app));
        // The notes are read after one more frame, and both store openings must have left one.
        app.Host.Frame();
        Assert.Equal([KestrelSdkManager.StoreOpeningNote, KestrelSdkManager.StoreOpeningNote], app.Notes);
        // The notes lie over the list, which was brought to the front when it opened.
        var layers = app.Host.Find("toasts").Parent!.Children;
        // A later sibling is drawn on top, so the notes' layer needs the higher index.
        Assert.True(layers.ToList().IndexOf(app.Host.Find("toasts")) > layers.ToList().IndexOf(panel), "The list hides the notes.");
        app.Host.Click("CloseMoreApps");
        Assert.False(app.Shown("moreAppsPanel"));
        app.Host.Click("ShowMoreApps");
        app.Host.PressKey(Key.Escape);
        Assert.False(app.Shown("moreAppsPanel"));
        Assert.True(app.Shown("indexPanel"));

        // The cell can be tapped only once its figure is active and its skin has loaded.
        Assert.True(app.Host.RunUntil(() => app.Controller.Grid.Figures[0].Owner.ActiveInHierarchy && app.Controller.Grid.Figures[0].isSkinLoaded), "The first skin did not load.");
        GridTestApp.TapCell(app, 0);
        Assert.True(app.Shown("showPanel"));
        Assert.True(app.Shown("nativeBannerImage"));
        var banner = app.Host.Find("nativeBanner").GetComponent<KrNativeBanner>()!;
        Assert.Equal((640, 320), (banner._bannerContent!.Image!.Width, banner._bannerContent.Image.Height));
        ((RecordingUrlOpener)app.Host.Services.Urls).Outcome = ProgramStartStatus.NotFound;
        app.Host.Click("nativeBannerPlay");
        // The address is recorded even when the opener reports NotFound. The banner is the
        // widget's choice, so the expected id is read from the widget.
        Assert.Equal("https://play.google.com/store/apps/details?id=" + banner._currentCrossPromoAsset!.appstoreid, Opened(app)[^1]);
        app.Host.Frame();
        Assert.Equal(KestrelSdkManager.NoBrowserNote, app.Notes[^1]);
    }

    /// <summary>
    /// Nothing is expected to answer on port 1, so the fetch fails and no entry with an icon exists
    /// to bring the button up.
    /// </summary>
    [Fact]
    public void Without_a_promotion_server_the_grid_shows_no_MORE_APPS_button()
    {
        using var app = new AppTestHost(server.CatalogueUrl, server.TextureUrl, configure: settings =>
            settings.Set("KestrelSdkManager.APIDataSettings.CrossPromoDataURL=http://127.0.0.1:1/promo/catalogue"));
        app.EnterBrowser();
        Assert.True(app.Host.RunUntil(() => app.Log.Contains("USer Craetion failed : ")));
        // Leaves frames after the failure in which a button shown by mistake would appear.
        app.Host.Frames(2);
        Assert.True(app.Shown("indexPanel"));
        Assert.False(app.Shown("ShowMoreApps"));
        Assert.False(app.Shown("moreAppsPanel"));
    }

    private static List<string> Opened(AppTestHost app) => ((RecordingUrlOpener)app.Host.Services.Urls).Opened;
}
