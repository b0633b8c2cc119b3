using Managers;
using SkinBrowser.Catalogue;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.Scenes;

/// <summary>The scene's wiring: named objects behind the controller's fields, overlays, the developer panel, and the embedded servers.</summary>
[Collection("Scene")]
public sealed class AppSceneTests : IDisposable
{
    private readonly LoopbackResponder _silent = new(_ => null);

    public void Dispose() => _silent.Dispose();

    /// <summary>The objects that the controller's screens know by name, which scripts and window tests drive the app by.</summary>
    private static readonly string[] NamedObjects =
    [
        "charactersGrid", "indexGrid", "characterShow", "favIcon", "pageText", "header", "indexPanel", "showPanel", "exportPanel",
        "alertPanel", "stealPanel", "waitingPanel", "welcomePanel", "ratingPanel", "alertMessage", "showNumberText", "privacyButton",
        "ShareButton", "indexStealButton", "indexFavButton", "indexFavActive", "showFavButton", "UnlockScreen", "stealInput",
        "loadingText", "loadingImage", "minecraftButton", "ReloadButton", "internetconnectionPopup", "stealNotice", "stealNoticeText",
    ];

    [Fact]
    public void Every_object_the_screens_name_is_in_the_scene_and_the_screens_share_the_controller_object()
    {
        using var app = new AppTestHost(_silent.Url("/c"));
        app.Host.Frame();

        Assert.All(NamedObjects, name => Assert.Equal(name, app.Host.Find(name).Name));
        var holder = app.Host.Find("SceneManager");
        Assert.Same(app.Controller, holder.GetComponent<SceneManager>());
        Assert.NotNull(holder.GetComponent<StorageManager>());
        Assert.Same(app.Controller.Grid, holder.GetComponent<SkinBrowser.Grid.SkinGrid>());
        Assert.Same(app.Controller.Detail, holder.GetComponent<SkinBrowser.Detail.SkinDetail>());
        Assert.Same(app.Controller.Unlock, app.Host.Find("UnlockScreen").GetComponent<SkinBrowser.Unlock.UnlockOffer>());
        Assert.Same(app.Controller.Alert, app.Host.Find("alertPanel").GetComponent<SkinBrowser.Export.AlertPanel>());
    }

    [Fact]
    public void The_welcome_screen_is_composed_at_start_with_every_overlay_hidden()
    {
        using var app = new AppTestHost(_silent.Url("/c"));
        app.Host.Frame();

        Assert.True(app.Shown("welcomePanel"));
        string[] hidden =
        [
            "indexPanel", "showPanel", "exportPanel", "alertPanel", "stealPanel", "waitingPanel", "ratingPanel", "UnlockScreen",
            "internetconnectionPopup", "ReloadButton", "privacyButton", "ShareButton", "toast", "developerPanel",
        ];
        Assert.All(hidden.Where(n => app.Host.Scene.Find(n) is not null), n => Assert.False(app.Shown(n), n));
        Assert.Null(app.Host.Scene.Find("developerPanel"));
    }

    [Fact]
    public void A_panel_opens_with_its_card_rising_into_place_and_its_backdrop_darkening_and_works_from_the_first_frame()
    {
        using var app = new AppTestHost(_silent.Url("/c"));
        app.Host.Frame();
        app.Host.Engine.Layout();
        var card = app.Host.Find("ratingPanelCard");
        var backdrop = app.Host.Find("ratingPanel").GetComponent<PanelElement>()!;
        var full = backdrop.Color.A;

        app.Host.Find("ratingPanel").SetActive(true);
        app.Host.Frame();
        var early = card.LayoutRect.Y;
        Assert.True(backdrop.Color.A < full);
        app.Host.Seconds(OpenTransition.Seconds + 0.05f);
        Assert.Equal(full, backdrop.Color.A, 4);
        Assert.True(card.LayoutRect.Y < early, "the card did not rise");
        var rest = card.LayoutRect.Y;

        // Closed and opened again, it rises from the same place to the same place.
        app.Host.Click("CloseRatingPanel");
        app.Host.Find("ratingPanel").SetActive(true);
        app.Host.Frame();
        Assert.Equal(early, card.LayoutRect.Y, 2);
        app.Host.Click("CloseRatingPanel");
        Assert.False(app.Shown("ratingPanel"));
        app.Host.Find("ratingPanel").SetActive(true);
        app.Host.Seconds(1);
        Assert.Equal(rest, card.LayoutRect.Y, 2);
    }

    [Theory]
    [InlineData("No Favorited Skins", true)]
    [InlineData("Success! Please restart MCPE.", false)]
    public void The_alert_shows_its_message_in_red_or_black_and_its_button_hides_it(string message, bool danger)
    {
        using var app = new AppTestHost(_silent.Url("/c"));
        app.Host.Frame();

        app.Controller.ShowAlertPanel(message, danger);
        app.Host.Frame();

        Assert.True(app.Shown("alertPanel"));
        Assert.Equal(message, app.Text("alertMessage").Text);
        Assert.Equal(danger ? new Rgba(1, 0, 0, 1) : new Rgba(0, 0, 0, 1), app.Text("alertMessage").Color);
        app.Host.Click("HideAlertPanel");
        Assert.False(app.Shown("alertPanel"));

        app.Controller.ShowWaitingPanel();
        Assert.True(app.Shown("waitingPanel"));
        app.Controller.HideWaitingPanel();
        Assert.False(app.Shown("waitingPanel"));
        Assert.Empty(((SilentAudio)app.Host.Services.Audio).Played);
    }

    [Fact]
    public void The_developer_panel_runs_the_upload_and_the_batch_tool()
    {
        var source = Directory.CreateTempSubdirectory("skinbrowser-dev-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(source, "x.png"), [7]);
            var received = 0;
            using var uploads = new LoopbackResponder(_ =>
            {
                Interlocked.Increment(ref received);
                return LoopbackResponder.Response(200, "OK", "ok");
            });
            using var app = new AppTestHost(_silent.Url("/c"), developer: true, configure: s =>
            {
                s.Set("SkinPackManager.ServerUploadURL=" + uploads.Url("/skins/upload"));
                s.Set("SkinPackManager.totalSkins=2");
                s.Set("RenameAndDownload.SourceDir=" + source);
                s.Set("RenameAndDownload.Destinationdirectory=" + Path.Combine(source, "copy-"));
            });
            app.Host.Frame();
            Assert.False(app.Shown("developerPanel"));
            app.Host.Click("developerToggle");
            Assert.True(app.Shown("developerPanel"));

            app.Host.Click("RenameAndReallocate");
            // The upload asks first; Escape or CANCEL leaves the catalogue alone, REPLACE sends it.
            app.Host.Click("AskUploadCatalogue");
            Assert.True(app.Shown("uploadConfirm"));
            app.Host.PressKey(Key.Escape);
            Assert.False(app.Shown("uploadConfirm"));
            Assert.True(app.Shown("developerPanel"));
            app.Host.Click("AskUploadCatalogue");
            app.Host.Click("CancelUploadCatalogue");
            // Longer than the upload takes to start once asked for.
            app.Host.Seconds(4.5f);
            Assert.False(app.Host.RunUntil(() => Volatile.Read(ref received) > 0, 0.3));
            app.Host.Click("AskUploadCatalogue");
            app.Host.Click("UploadAllDataToServer");
            Assert.False(app.Shown("uploadConfirm"));
            app.Host.Seconds(4.2f);

            Assert.True(app.Host.RunUntil(() => Volatile.Read(ref received) == 1 && File.Exists(Path.Combine(source, "copy-0.png"))));
            Assert.Equal([7], File.ReadAllBytes(Path.Combine(source, "copy-0.png")));
            // Escape closes the developer card like every other panel, here on the welcome screen.
            app.Host.PressKey(Key.Escape);
            Assert.False(app.Shown("developerPanel"));
            Assert.True(app.Shown("welcomePanel"));
        }
        finally
        {
            Directory.Delete(source, recursive: true);
        }
    }

    [Fact]
    public async Task Unconfigured_runs_serve_the_demo_content_themselves_and_mend_it_and_configured_runs_start_nothing()
    {
        var data = Directory.CreateTempSubdirectory("skinbrowser-embedded-").FullName;
        try
        {
            var log = new DebugLog();
            var configured = AppTestHost.NewSettings();
            configured.Set("SkinPackManager.SkinPackApiUrl=http://127.0.0.1:9/skins/catalogue");
            Assert.Null(await EmbeddedDefault.StartIfUnconfiguredAsync(configured, data, log));
            Assert.False(Directory.Exists(Path.Combine(data, EmbeddedDefault.ContentFolderName)));
            Assert.False(configured.TryGet("SceneManager.skinUrl", out _));

            var settings = AppTestHost.NewSettings();
            settings.Set("SkinPackManager.ServerUploadURL=https://upload.example/skins");
            await using var server = await EmbeddedDefault.StartIfUnconfiguredAsync(settings, data, log);
            Assert.NotNull(server);
            var address = server.BaseAddress.ToString();
            Assert.StartsWith("http://127.0.0.1:", address, StringComparison.Ordinal);
            Assert.True(settings.TryGet("SkinPackManager.SkinPackTextureUrl", out var textures));
            Assert.Equal(address + "skins/", textures);
            Assert.True(settings.TryGet("SceneManager.skinUrl", out var byName));
            Assert.Equal(address + "skin/", byName);
            Assert.True(settings.TryGet("SceneManager.privacyPolicyUrl", out var privacy));
            Assert.Equal(address + "privacy", privacy);
            Assert.True(settings.TryGet("ConnectionTester.INTERNET_TEST_PING_IP", out var ping));
            Assert.Equal("127.0.0.1", ping);
            Assert.True(settings.TryGet("SkinPackManager.ServerUploadURL", out var upload));
            Assert.Equal("https://upload.example/skins", upload);

            settings.TryGet("SkinPackManager.SkinPackApiUrl", out var catalogueUrl);
            using var app = new AppTestHost((string)catalogueUrl!, configure: s =>
            {
                foreach (var key in settings.Keys)
                {
                    settings.TryGet(key, out var value);
                    s.Set(key + "=" + value);
                }
            });
            app.EnterBrowser();
            Assert.True(app.Catalogue.skinpackdata!.skins.Count > 100);
            var image = SkinBrowser.Platform.WebRequest.Get(app.Catalogue.TextureUrl(0)).Send();
            Assert.True(app.Host.RunUntil(() => image.IsDone));
            Assert.True(image.TryGetImage(out var skin, out var error), error);
            Assert.Equal(64, skin!.Width);
            app.Dispose();
            await server.DisposeAsync();

            // Damaged demo content mends itself at the next start, and says so once.
            File.WriteAllText(Path.Combine(server.ContentFolder, "catalogue.json"), "{\"skins\": [trunc");
            var mendLog = new DebugLog();
            var again = AppTestHost.NewSettings();
            await using var mended = await EmbeddedDefault.StartIfUnconfiguredAsync(again, data, mendLog);
            Assert.Single(mendLog.Lines, l => l.Message.Contains("failed its check (the catalogue is not a catalogue document)", StringComparison.Ordinal));
            again.TryGet("SkinPackManager.SkinPackApiUrl", out var mendedUrl);
            using var restarted = new AppTestHost((string)mendedUrl!, configure: s =>
            {
                foreach (var key in again.Keys)
                {
                    again.TryGet(key, out var value);
                    s.Set(key + "=" + value);
                }
            });
            restarted.EnterBrowser();
            Assert.True(restarted.Catalogue.skinpackdata!.skins.Count > 100);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
