/*
 * Checks the app's scene on the headless host, then the embedded demo server that feeds an app
 * nobody configured. The scene tests give AppTestHost a catalogue address that never answers,
 * which keeps the app on its welcome screen while panels are opened, clicked and closed. The
 * embedded tests run inside InDataFolder, where EmbeddedDefault starts a server and writes its
 * addresses into a settings object. AppWith then copies those settings into a new app, which has
 * to load its catalogue from that server.
 */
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
    /// <summary>
    /// Accepts the catalogue request and never answers it, so neither a catalogue nor a failed
    /// fetch gets in the way of the panels under test.
    /// </summary>
    private readonly LoopbackResponder _silent = new(_ => null);

    /// <summary>
    /// xUnit calls this after each test, when the test's own using has already disposed the app
    /// that was asking this server.
    /// </summary>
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

        // Runs through all the names and reports each one that fails, rather than stopping at the
        // first.
        Assert.All(NamedObjects, name => Assert.Equal(name, app.Host.Find(name).Name));
        var holder = app.Host.Find("SceneManager");
        // Same compares references: the controller's fields must hold the very components in the
        // scene, not equal copies. The storage, grid and detail components sit on the controller's
        // object, the unlock offer and the alert on their own overlays.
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
        // Names that are not in the scene at this point are passed over, as an absent overlay is
        // not on show either. The second argument puts the object's name in the failure message.
        Assert.All(hidden.Where(n => app.Host.Scene.Find(n) is not null), n => Assert.False(app.Shown(n), n));
        // AppTestHost leaves developer mode off unless asked, and then the panel is not merely
        // hidden but absent.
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
        // Read while the panel is still closed: the opacity the backdrop must come back to once
        // the opening is over.
        var full = backdrop.Color.A;

        app.Host.Find("ratingPanel").SetActive(true);
        app.Host.Frame();
        // Y grows downwards, so a card that rises ends with a smaller Y than this one from its
        // first frame.
        var early = card.LayoutRect.Y;
        Assert.True(backdrop.Color.A < full);
        // The margin of 0.05 s is three frames at 60 Hz, enough to be past the end of the
        // transition.
        app.Host.Seconds(OpenTransition.Seconds + 0.05f);
        Assert.Equal(full, backdrop.Color.A, 4);
        Assert.True(card.LayoutRect.Y < early, "the card did not rise");
        var rest = card.LayoutRect.Y;

        // Closed and opened again, it rises from the same place to the same place.
        app.Host.Click("CloseRatingPanel");
        app.Host.Find("ratingPanel").SetActive(true);
        app.Host.Frame();
        // Equal to two decimals: the second opening starts from the bottom again, not from where
        // the first one came to rest.
        Assert.Equal(early, card.LayoutRect.Y, 2);
        // Only one frame into the opening, so the button has to take the click while its card is
        // still moving.
        app.Host.Click("CloseRatingPanel");
        Assert.False(app.Shown("ratingPanel"));
        // The last opening was cut short, and this one must still end at the same resting place,
        // with no offset left over from it.
        app.Host.Find("ratingPanel").SetActive(true);
        app.Host.Seconds(1);
        Assert.Equal(rest, card.LayoutRect.Y, 2);
    }

    /// <summary>
    /// The flag alone picks the colour: true gives red, false gives black, whatever the message
    /// says.
    /// </summary>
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

        // No frame is run between these calls and their checks, so showing and hiding must take
        // effect at once.
        app.Controller.ShowWaitingPanel();
        Assert.True(app.Shown("waitingPanel"));
        app.Controller.HideWaitingPanel();
        Assert.False(app.Shown("waitingPanel"));
        // Neither panel, nor the click that closed the alert, plays a sound.
        Assert.Empty(((SilentAudio)app.Host.Services.Audio).Played);
    }

    [Fact]
    public void The_developer_panel_runs_the_upload_and_the_batch_tool()
    {
        var source = Directory.CreateTempSubdirectory("skinbrowser-dev-").FullName;
        try
        {
            // A single byte is enough, because the batch tool's copy is compared byte for byte and
            // never decoded as an image.
            File.WriteAllBytes(Path.Combine(source, "x.png"), [7]);
            // Raised in the responder's handler while the test runs frames, hence Interlocked
            // there and Volatile.Read here.
            var received = 0;
            using var uploads = new LoopbackResponder(_ =>
            {
                Interlocked.Increment(ref received);
                return LoopbackResponder.Response(200, "OK", "ok");
            });
            // The destination is a prefix, not a folder: with "copy-" the first file comes out as
            // copy-0.png beside its source.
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

            // The copy is only started here; its result is awaited together with the upload's near
            // the end.
            app.Host.Click("RenameAndReallocate");
            // The upload asks first; Escape or CANCEL leaves the catalogue alone, REPLACE sends it.
            app.Host.Click("AskUploadCatalogue");
            Assert.True(app.Shown("uploadConfirm"));
            // Escape closes only the topmost card: the question goes and the developer panel under
            // it stays.
            app.Host.PressKey(Key.Escape);
            Assert.False(app.Shown("uploadConfirm"));
            Assert.True(app.Shown("developerPanel"));
            app.Host.Click("AskUploadCatalogue");
            app.Host.Click("CancelUploadCatalogue");
            // Longer than the upload takes to write its list and send it once asked for: a cancelled upload
            // writes no list, so it sends nothing.
            app.Host.Seconds(4.5f);
            // Checked after both ways of cancelling, so one wait covers Escape and the button.
            Assert.DoesNotContain(app.Log.Lines, l => l.Message.StartsWith("complete data : ", StringComparison.Ordinal));
            Assert.Equal(0, Volatile.Read(ref received));
            app.Host.Click("AskUploadCatalogue");
            app.Host.Click("UploadAllDataToServer");
            Assert.False(app.Shown("uploadConfirm"));
            app.Host.Seconds(4.2f);

            // Frames go on until both tools are done, as the request and the file can finish in
            // either order. The count must be exactly one, which also shows that the cancelled
            // attempts sent nothing late.
            Assert.True(app.Host.RunUntil(() => Volatile.Read(ref received) == 1 && File.Exists(Path.Combine(source, "copy-0.png"))));
            Assert.Equal([7], File.ReadAllBytes(Path.Combine(source, "copy-0.png")));
            // Escape closes the developer card like every other panel, here on the welcome screen.
            app.Host.PressKey(Key.Escape);
            Assert.False(app.Shown("developerPanel"));
            Assert.True(app.Shown("welcomePanel"));
        }
        finally
        {
            // The uploads server and the app are declared inside the try, so both are disposed
            // before their folder is deleted.
            Directory.Delete(source, recursive: true);
        }
    }

    [Fact]
    public async Task A_configured_run_starts_no_demo_server_and_writes_no_demo_content()
    {
        await InDataFolder(async data =>
        {
            var configured = AppTestHost.NewSettings();
            // Setting the catalogue address is enough to count as configured. No app is started
            // here, so nothing has to listen there.
            configured.Set("SkinPackManager.SkinPackApiUrl=http://127.0.0.1:9/skins/catalogue");

            Assert.Null(await EmbeddedDefault.StartIfUnconfiguredAsync(configured, data, new DebugLog()));
            Assert.False(Directory.Exists(Path.Combine(data, EmbeddedDefault.ContentFolderName)));
            // The other addresses are left unset too, so a configured run is never half pointed at
            // a demo server.
            Assert.False(configured.TryGet("SceneManager.skinUrl", out _));
        });
    }

    [Fact]
    public async Task An_unconfigured_run_serves_the_demo_content_itself_and_points_the_app_at_it()
    {
        await InDataFolder(async data =>
        {
            var settings = AppTestHost.NewSettings();
            // An upload address alone does not count as configured: the demo server still starts,
            // and has to leave this value as it is.
            settings.Set("SkinPackManager.ServerUploadURL=https://upload.example/skins");
            await using var server = await EmbeddedDefault.StartIfUnconfiguredAsync(settings, data, new DebugLog());
            Assert.NotNull(server);
            var address = server.BaseAddress.ToString();
            Assert.StartsWith("http://127.0.0.1:", address, StringComparison.Ordinal);
            Assert.True(settings.TryGet("SkinPackManager.SkinPackTextureUrl", out var textures));
            Assert.Equal(address + "skins/", textures);
            Assert.True(settings.TryGet("SceneManager.skinUrl", out var byName));
            Assert.Equal(address + "skin/", byName);
            Assert.True(settings.TryGet("SceneManager.privacyPolicyUrl", out var privacy));
            Assert.Equal(address + "privacy", privacy);
            // A bare host without scheme or port, as it is the target of a ping and not of a web
            // request.
            Assert.True(settings.TryGet("ConnectionTester.INTERNET_TEST_PING_IP", out var ping));
            Assert.Equal("127.0.0.1", ping);
            // An address the user set is kept.
            Assert.True(settings.TryGet("SkinPackManager.ServerUploadURL", out var upload));
            Assert.Equal("https://upload.example/skins", upload);

            using var app = AppWith(settings);
            app.EnterBrowser();
            Assert.True(app.Catalogue.skinpackdata!.skins.Count > 100);
            // Fetches the first skin's texture directly, to show that the address built from the
            // settings leads to an image that decodes.
            var image = SkinBrowser.Platform.WebRequest.Get(app.Catalogue.TextureUrl(0)).Send();
            Assert.True(app.Host.RunUntil(() => image.IsDone));
            Assert.True(image.TryGetImage(out var skin, out var error), error);
            Assert.Equal(64, skin!.Width);
        });
    }

    [Fact]
    public async Task Damaged_demo_content_mends_itself_at_the_next_start_and_says_so_once()
    {
        await InDataFolder(async data =>
        {
            var firstSettings = AppTestHost.NewSettings();
            string content;
            // The block ends the first server before its catalogue is damaged, so the second start
            // finds the broken file with nothing else using it.
            await using (var first = await EmbeddedDefault.StartIfUnconfiguredAsync(firstSettings, data, new DebugLog()))
            {
                content = first!.ContentFolder;
                // The content is written behind the listening server: served once, it is all there.
                using var firstApp = AppWith(firstSettings);
                firstApp.WaitForCatalogue();
            }
            // Cut off in the middle of the array, so it does not parse as JSON.
            File.WriteAllText(Path.Combine(content, "catalogue.json"), "{\"skins\": [trunc");

            // A log of its own for the second start, so that the single line expected below can
            // only come from there.
            var log = new DebugLog();
            var settings = AppTestHost.NewSettings();
            await using var mended = await EmbeddedDefault.StartIfUnconfiguredAsync(settings, data, log);
            // The check and the mending run behind the servers' start, and log from there.
            await mended!.ContentWritten;

            Assert.Single(log.Lines, l => l.Message.Contains("failed its check (the catalogue is not a catalogue document)", StringComparison.Ordinal));
            // Entering the browser needs a catalogue that arrives and parses, so this shows the
            // content was rebuilt and not just reported.
            using var app = AppWith(settings);
            app.EnterBrowser();
            Assert.True(app.Catalogue.skinpackdata!.skins.Count > 100);
        });
    }

    /// <summary>
    /// Gives the test a fresh folder and deletes it even when the test fails. The test is awaited
    /// first, so a server it declares with await using has stopped before its files go.
    /// </summary>
    private static async Task InDataFolder(Func<string, Task> test)
    {
        var data = Directory.CreateTempSubdirectory("skinbrowser-embedded-").FullName;
        try
        {
            await test(data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The app with every setting of <paramref name="settings"/>, as the embedded server left them.</summary>
    private static AppTestHost AppWith(ComponentSettings settings)
    {
        // AppTestHost takes the catalogue address as an argument of its own, so it is read out
        // first.
        settings.TryGet("SkinPackManager.SkinPackApiUrl", out var catalogueUrl);
        return new AppTestHost((string)catalogueUrl!, configure: s =>
        {
            // AppTestHost builds its own settings object, so the values have to be copied across
            // one by one, in the key=value form that Set takes.
            foreach (var key in settings.Keys)
            {
                settings.TryGet(key, out var value);
                s.Set(key + "=" + value);
            }
        });
    }
}
