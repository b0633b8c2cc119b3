/*
 * Drives the app scene through exporting a skin, starting the game and opening the privacy page,
 * and checks the panels and messages on show against the files left on disk. Tests start from
 * Open, which points storage and gallery settings at a MachineFolder, unlocks two skins and turns
 * to the second page. From there a typical test taps a cell, opens the export panel and clicks a
 * choice, mostly through ExportSkin12 or Export. Whatever shapes the outcome, such as folders, a
 * denied permission or a launcher program, is mostly set up before Open, since settings and
 * services are read while the scene loads.
 */
using Managers;
using SkinBrowser.About;
using SkinBrowser.Export;
using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Skin;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;
using static SkinBrowser.Tests.App.GridTestApp;

namespace SkinBrowser.Tests.App;

/// <summary>
/// Putting the skin on show to use: into the game's custom skin file under a storage root, into Pictures, the
/// game button, and the privacy page. The storage and the gallery are the machine's own, over a test folder.
/// </summary>
[Collection("Scene")]
public sealed class ExportTests(GridServer server) : IClassFixture<GridServer>, IDisposable
{
    /// <summary>
    /// Has no leading slash, because it is joined below different roots: as a path part for
    /// MachineFolder and as text in expected messages and log lines.
    /// </summary>
    private const string GameFolder = "games/com.mojang/minecraftpe";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every row of a theory starts
    /// with its own folder and sees no files of another.
    /// </summary>
    private readonly MachineFolder _disk = new();

    /// <summary>
    /// Runs after the test method has returned, so the app held there by a using declaration is
    /// already disposed when its folder goes.
    /// </summary>
    public void Dispose() => _disk.Dispose();

    /// <summary>
    /// Names the root without making it: a test that needs the folder creates it first, and
    /// BadRoot.Missing depends on it being absent.
    /// </summary>
    private string Root => _disk.Path("phone");

    private string CustomSkin => _disk.Path("phone", GameFolder, "custom.png");

    /// <summary>
    /// The settings name just the parent, Pictures. The subfolder is chosen by the export itself,
    /// so this name has to agree with the app's.
    /// </summary>
    private string Album => _disk.Path("Pictures", "Pellimar");

    /// <summary>The grid of page 1 with skins 12 and 13 unlocked, on the machine's storage and gallery over the test folder.</summary>
    private AppTestHost Open(int rateGive = 1, Action<ComponentSettings>? configure = null, Action<EngineServices>? services = null)
    {
        // Preferences are written before the browser is entered, so the unlocks and the rating
        // state already hold when the first figures load.
        var app = GridTestApp.Open(server, prefs =>
        {
            // Page 2 shows skins 9 to 17, so 12 and 13 are its cells 3 and 4. A locked skin would
            // open the unlock offer when tapped instead of the skin panel.
            prefs.SetInt(Character.UnlockKeyPrefix + "12", 1);
            prefs.SetInt(Character.UnlockKeyPrefix + "13", 1);
            // With 1 the user counts as having rated and the prompt stays away; tests that expect
            // the prompt pass 0.
            prefs.SetInt(RatingPrompt.RateGiveKey, rateGive);
        }, settings =>
        {
            settings.Set("SceneManager.externalStorageRoot=" + Root);
            settings.Set("SceneManager.picturesFolder=" + _disk.Path("Pictures"));
            // Runs after the defaults above, so a test can set the same key again and win, as the
            // phone root test does with externalStorageRoot.
            configure?.Invoke(settings);
        }, s =>
        {
            // The permissions are handed over as a function, so they are looked up when the
            // storage asks and not at this moment, when a later step may still replace them.
            s.ExternalStorage = new LauncherDataStorage(() => s.Permissions);
            s.Gallery = new PicturesGallery(() => s.Permissions);
            services?.Invoke(s);
        });
        // Leaves the first page, whose nine cells hold skins 0 to 8, for the one with the unlocked
        // skins. The wait matters because a figure's image arrives after the click.
        app.Host.Click(nameof(SceneManager.NextPage));
        WaitForFigures(app);
        return app;
    }

    /// <summary>Opens skin 12 and exports it with <paramref name="choice"/> from the export panel.</summary>
    private static void ExportSkin12(AppTestHost app, string choice)
    {
        // Cell 3 of the second page is skin 9 + 3 = 12. The check after it stops a test early if
        // the tap landed on another cell or on a locked skin.
        TapCell(app, 3);
        Assert.Equal(12, app.Controller.Detail.CurrentSkinId);
        Export(app, choice);
    }

    /// <summary>
    /// Needs a skin panel on show, as the export button is clicked by name. There is no wait
    /// afterwards: callers assert at once, so the outcome has to be there when the click returns.
    /// </summary>
    private static void Export(AppTestHost app, string choice)
    {
        app.Host.Click(nameof(SceneManager.ShowExportPanel));
        app.Host.Click(choice);
    }

    /// <summary>
    /// A file that is not a readable image fails the test here with the decoder's own error as the
    /// message.
    /// </summary>
    private static PixelImage Decode(string path)
    {
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), out var image, out var error), error);
        return image!;
    }

    /// <summary>
    /// Compares decoded pixels and not file bytes, since one picture can be encoded in different
    /// ways. The sizes come first so that a mismatch there gives a short message.
    /// </summary>
    private static void AssertSameImage(PixelImage expected, PixelImage actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.Equal(expected.Pixels, actual.Pixels);
    }

    /// <summary>
    /// The colour is part of the outcome: red for a failure, black for a success, so a right text
    /// in the wrong colour fails too.
    /// </summary>
    private static void AssertAlert(AppTestHost app, string message, bool danger)
    {
        Assert.True(app.Shown("alertPanel"), "no alert");
        Assert.Equal(message, app.Text("alertMessage").Text);
        Assert.Equal(danger ? Rgba.Red : Rgba.Black, app.Text("alertMessage").Color);
    }

    [Fact]
    public void Into_the_game_replaces_custom_png_with_the_skin_on_show_and_says_so_in_black()
    {
        // Three bytes that are no image: the decode below can succeed only if the export really
        // replaced the old file.
        _disk.File("phone/" + GameFolder + "/custom.png", [1, 2, 3]);
        using var app = Open();
        var c = app.Controller;

        ExportSkin12(app, nameof(SceneManager.ExportMCPE));

        AssertSameImage(c.Detail.currentskin!, Decode(CustomSkin));
        // The figure and the panel hold the very same image object, so what was exported is what
        // the model wears.
        Assert.Same(c.Detail.Figure!.skin, c.Detail.currentskin);
        AssertAlert(app, "Success! Please restart MCPE.", danger: false);
        Assert.True(app.Shown("minecraftButton"));
        // The card's height is read after a frame, in which the layout takes in the game button.
        // With the button the card has its full height, without it the compact one.
        app.Host.Frame();
        Assert.Equal(SkinBrowser.Scenes.AlertLayout.FullHeight, app.Host.Find("alertPanelCard").Rect!.Size.Y);
        Assert.False(app.Shown("exportPanel"));
        Assert.True(app.Shown("showPanel"));
        // The log names the folder that was found, not the file, and has its colon after the
        // space.
        Assert.Contains(app.Log.Lines, l => l.Message == "path :" + Root + "/" + GameFolder);
        // Replaced whole, by a rename: nothing else is left beside it.
        Assert.Equal(["phone/" + GameFolder + "/custom.png"], _disk.Files());
    }

    /// <summary>
    /// The search grows a prefix by one path segment at a time and tries the game folder below it.
    /// The empty segment before the root's leading slash turns "/" into "//", then come
    /// "//storage/" and so on, until the game folder's own segments are used up.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_folder_is_sought_below_each_leading_part_of_the_phones_root_in_order(bool present)
    {
        const string root = ScriptedExternalStorage.PhoneRoot;
        var phone = new ScriptedExternalStorage();
        if (present)
        {
            phone.Folders.Add(root + "/" + GameFolder);
        }
        // The second externalStorageRoot replaces the one set in Open, and the scripted storage
        // replaces the real one, so the test folder plays no part and the questions asked can be
        // read back.
        using var app = Open(configure: s => s.Set("SceneManager.externalStorageRoot=" + root), services: s => s.ExternalStorage = phone);

        ExportSkin12(app, nameof(SceneManager.ExportMCPE));

        string[] prefixes = ["/", "//", "//storage/", "//storage/emulated/", "//storage/emulated/0/", "//storage/emulated/0/games/",
            "//storage/emulated/0/games/com.mojang/", "//storage/emulated/0/games/com.mojang/minecraftpe/"];
        // A hit ends the search, so with the folder present just the first five candidates are
        // asked for; without it all eight are.
        var candidates = prefixes.Select(p => p + GameFolder).ToArray();
        // Found at the fifth: the doubled leading separator names the root's own game folder.
        Assert.Equal(present ? candidates[..5] : candidates, phone.AskedFolders);
        if (present)
        {
            // The file is written under the root with a single leading slash, although the folder
            // was asked for with two.
            var written = Assert.Single(phone.Files);
            Assert.Equal(root + "/" + GameFolder + "/custom.png", written.Key);
            Assert.True(ImageCodec.TryDecode(written.Value, out var image, out _));
            AssertSameImage(app.Controller.Detail.currentskin!, image!);
            AssertAlert(app, "Success! Please restart MCPE.", danger: false);
        }
        else
        {
            Assert.Empty(phone.Files);
            AssertAlert(app, "Something went wrong.", danger: true);
        }
    }

    /// <summary>
    /// States of the storage root in which an export must fail. The first four leave no game folder
    /// to find; in the last two it is found but the skin file cannot be put there, which gives a
    /// different reason.
    /// </summary>
    public enum BadRoot
    {
        NoGameFolder,
        Missing,
        AFile,
        /// <summary>
        /// The games entry links to itself, so following the path never arrives at a folder.
        /// </summary>
        LinkLoop,
        ReadOnlyGameFolder,
        /// <summary>
        /// A folder already bears the name custom.png, and a file cannot be renamed over a folder.
        /// </summary>
        FolderWhereTheFileGoes,
    }

    [Theory]
    [InlineData(BadRoot.NoGameFolder)]
    [InlineData(BadRoot.Missing)]
    [InlineData(BadRoot.AFile)]
    [InlineData(BadRoot.LinkLoop)]
    [InlineData(BadRoot.ReadOnlyGameFolder)]
    [InlineData(BadRoot.FolderWhereTheFileGoes)]
    public void A_storage_root_without_a_writable_game_folder_writes_nothing_and_says_so_in_red(BadRoot root)
    {
        // The disk is prepared before the app opens. Missing has no case of its own: it falls to
        // the default, which makes nothing.
        switch (root)
        {
            case BadRoot.NoGameFolder:
                // Stops one level short, at com.mojang, so the search gets close and still finds
                // no minecraftpe.
                _disk.Folder("phone", "games", "com.mojang");
                break;
            case BadRoot.AFile:
                _disk.File("phone", [1]);
                break;
            case BadRoot.LinkLoop:
                // The parent must exist before a link can be made in it.
                _disk.Folder("phone");
                File.CreateSymbolicLink(_disk.Path("phone", "games"), _disk.Path("phone", "games"));
                break;
            case BadRoot.ReadOnlyGameFolder:
                // An old skin file is put in first, while the folder still takes writes, so that
                // the end of the test can show the failed export left its bytes alone.
                _disk.File("phone/" + GameFolder + "/custom.png", [1, 2, 3]);
                _disk.MakeReadOnly(_disk.Path("phone", GameFolder));
                break;
            case BadRoot.FolderWhereTheFileGoes:
                _disk.Folder("phone", GameFolder, "custom.png");
                break;
            default:
                break;
        }
        // Taken after the setup and compared after the export, so a temporary file left behind by
        // a failed write would show up as a difference.
        var before = _disk.Files();
        using var app = Open(rateGive: 0);

        ExportSkin12(app, nameof(SceneManager.ExportMCPE));

        AssertAlert(app, "Something went wrong.", danger: true);
        // Beside the message, why and what to do: the folder looked in, or the folder that cannot be written.
        var reason = app.Controller.Alert.Reason;
        // The reason depends on how far the export got: a folder that was found but refuses the
        // file names the file, while a search without a hit names the folder it looked in.
        if (root is BadRoot.ReadOnlyGameFolder or BadRoot.FolderWhereTheFileGoes)
        {
            Assert.Equal("The game's skin file " + CustomSkin + " cannot be written: check its folder's permissions and free space.", reason);
        }
        else
        {
            Assert.Equal(SkinExport.NoGameFolderReason + "\nLooked in " + Root + "/" + GameFolder, reason);
        }
        Assert.True(app.Shown("alertReason"));
        Assert.Equal(before, _disk.Files());
        if (root == BadRoot.ReadOnlyGameFolder)
        {
            Assert.Equal([1, 2, 3], File.ReadAllBytes(CustomSkin));
        }
        // As after a success: the game button, the panel closed and the rating prompt.
        Assert.True(app.Shown("minecraftButton"));
        Assert.False(app.Shown("exportPanel"));
        Assert.True(app.Shown("ratingPanel"));
    }

    [Theory]
    [InlineData(nameof(SceneManager.ExportMCPE))]
    [InlineData(nameof(SceneManager.ExportGallery))]
    public void Offline_an_export_only_toasts_and_leaves_the_panel_open(string choice)
    {
        // The game folder is there, so the missing connection is the one thing that can stop the
        // export.
        _disk.Folder("phone", GameFolder);
        using var app = Open(rateGive: 0);
        TapCell(app, 3);
        app.Host.Click(nameof(SceneManager.ShowExportPanel));
        // Switched off after the page's images have arrived and the panel is open, because Open
        // itself has to download the catalogue and the skins.
        InternetCheckingManager.Instance!.isInternetAvilable = false;

        app.Host.Click(choice);

        Assert.Equal(["Please check Your Connection"], app.Toasts);
        // What to do goes in a note of its own that outlives the toast's second, clear of it.
        Assert.Equal([SkinExport.OfflineNote], app.Notes);
        // Just past the toast's lifetime: the toast has to be gone while the note is still there.
        app.Host.Seconds(ToastManager.Lifetime + 0.1f);
        Assert.Empty(app.Toasts);
        Assert.Equal([SkinExport.OfflineNote], app.Notes);
        Assert.True(app.Shown("exportPanel"));
        Assert.False(app.Shown("alertPanel") || app.Shown("ratingPanel") || app.Shown("minecraftButton"));
        Assert.Empty(_disk.Files());
    }

    [Theory]
    [InlineData(nameof(SceneManager.ExportMCPE), 0)]
    [InlineData(nameof(SceneManager.ExportMCPE), 1)]
    [InlineData(nameof(SceneManager.ExportGallery), 0)]
    [InlineData(nameof(SceneManager.ExportGallery), 1)]
    public void The_rating_prompt_follows_every_export_while_the_user_has_not_rated(string choice, int rateGive)
    {
        _disk.Folder("phone", GameFolder);
        using var app = Open(rateGive);
        TapCell(app, 3);

        // The second round shows that closing the prompt once does not silence it. Both panels are
        // closed at the end of a round, or the next check would see the prompt left from the one
        // before.
        for (var i = 0; i < 2; i++)
        {
            Export(app, choice);
            Assert.Equal(rateGive == 0, app.Shown("ratingPanel"));
            app.Controller.HideAlertPanel();
            app.Controller.CloseRatingPanel();
        }
    }

    /// <summary>
    /// The alert panel is shared by both exports, so the order is game, gallery, game: the
    /// gallery's alert must hide a button left on by the first, and the third must bring it back.
    /// </summary>
    [Fact]
    public void The_game_button_shows_with_the_game_exports_alert_and_not_with_the_gallerys()
    {
        _disk.Folder("phone", GameFolder);
        using var app = Open();
        TapCell(app, 3);

        foreach (var (choice, button) in new[]
        {
            (nameof(SceneManager.ExportMCPE), true),
            (nameof(SceneManager.ExportGallery), false),
            (nameof(SceneManager.ExportMCPE), true),
        })
        {
            Export(app, choice);
            Assert.Equal(button, app.Shown("minecraftButton"));
            app.Host.Click("HideAlertPanel");
        }
    }

    /// <summary>
    /// Two skins can be known at once: the pressed grid figure's, in currentskin, and the fetched
    /// one, in OnlineSkin. The export has to take the one on show.
    /// </summary>
    [Theory]
    [InlineData(false, nameof(SceneManager.ExportMCPE))]
    [InlineData(true, nameof(SceneManager.ExportMCPE))]
    [InlineData(true, nameof(SceneManager.ExportGallery))]
    public void A_fetched_skin_on_show_is_the_one_exported_even_after_a_grid_figure_was_pressed(bool pressedFirst, string choice)
    {
        _disk.Folder("phone", GameFolder);
        using var app = Open();
        var c = app.Controller;
        // Going back to the grid leaves currentskin set, which the assertion makes sure of;
        // otherwise the later choice between the two skins would not be tested.
        if (pressedFirst)
        {
            TapCell(app, 3);
            app.Host.Click(nameof(SceneManager.IndexSkins));
            Assert.NotNull(c.Detail.currentskin);
        }
        app.Host.Click("indexStealButton");
        app.Host.Type("PixelQueen");
        app.Host.Click(nameof(SceneManager.ConfirmSteal));
        // The click merely starts the download, so the test waits for the waiting panel to go
        // before it exports.
        Assert.True(app.Host.RunUntil(() => !app.Shown("waitingPanel")));
        Assert.Equal("Stolen Skin", app.Text("header").Text);

        Export(app, choice);

        // The expected picture is read from the server's own content, so the comparison does not
        // rest on what the app believes it fetched.
        var served = Decode(Path.Combine(GridServer.ContentFolder, "players", "PixelQueen.png"));
        var written = choice == nameof(SceneManager.ExportMCPE) ? CustomSkin : Path.Combine(Album, "Skin.png");
        AssertSameImage(served, Decode(written));
        AssertSameImage(c.Detail.OnlineSkin!, Decode(written));
    }

    [Fact]
    public void Two_saves_to_Pictures_keep_both_as_Skin_png_and_Skin_1_png()
    {
        using var app = Open();
        var c = app.Controller;
        ExportSkin12(app, nameof(SceneManager.ExportGallery));
        AssertAlert(app, "Skin Saved Successfully!.", danger: false);
        app.Host.Click("HideAlertPanel");
        // Kept now, because opening the next skin puts another image in currentskin.
        var first = c.Detail.currentskin!;

        app.Host.Click(nameof(SceneManager.IndexSkins));
        WaitForFigures(app);
        // Cell 4 is skin 13, the second one unlocked in Open.
        TapCell(app, 4);
        Export(app, nameof(SceneManager.ExportGallery));

        AssertAlert(app, "Skin Saved Successfully!.", danger: false);
        Assert.False(app.Shown("exportPanel"));
        // The numbered name comes first because a space sorts before a dot.
        Assert.Equal(["Pictures/Pellimar/Skin (1).png", "Pictures/Pellimar/Skin.png"], _disk.Files());
        AssertSameImage(first, Decode(Path.Combine(Album, "Skin.png")));
        AssertSameImage(c.Detail.currentskin!, Decode(Path.Combine(Album, "Skin (1).png")));
        // Guards the two comparisons above: with equal pictures they would pass even if the second
        // save had overwritten or swapped the first.
        Assert.NotEqual(first.Pixels, c.Detail.currentskin!.Pixels);
    }

    [Theory]
    [InlineData(nameof(SceneManager.ExportMCPE))]
    [InlineData(nameof(SceneManager.ExportGallery))]
    public void With_no_skin_on_show_nothing_is_written(string choice)
    {
        _disk.Folder("phone", GameFolder);
        using var app = Open();
        Assert.Null(app.Controller.Detail.currentskin);

        // Called by name through reflection, since no skin panel is open from which the button
        // could be clicked.
        typeof(SceneManager).GetMethod(choice)!.Invoke(app.Controller, null);

        AssertAlert(app, "Something went wrong.", danger: true);
        Assert.Empty(_disk.Files());
    }

    [Fact]
    public void A_Pictures_folder_that_cannot_be_made_says_so_in_red_and_writes_nothing()
    {
        // A plain file takes the name Pictures, so no folder can be made below it. Its presence
        // alone in the final listing shows that nothing was written.
        _disk.File("Pictures", [5]);
        using var app = Open();

        ExportSkin12(app, nameof(SceneManager.ExportGallery));

        AssertAlert(app, "The Pictures folder cannot be made.", danger: true);
        Assert.StartsWith("The Pictures folder " + Album, app.Controller.Alert.Reason, StringComparison.Ordinal);
        Assert.Equal(["Pictures"], _disk.Files());
        Assert.Contains(app.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(Album, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(nameof(SceneManager.ExportMCPE))]
    [InlineData(nameof(SceneManager.ExportGallery))]
    public void Without_the_storage_permission_an_export_is_refused_with_something_went_wrong(string choice)
    {
        _disk.Folder("phone", GameFolder);
        // Denies storage alone. The camera check below makes sure that the setting did not refuse
        // every permission.
        using var app = Open(configure: s => s.Set("AndroidPermissionHandler.headlessDeniedPermissions=" + PermissionNames.WriteExternalStorage));
        Assert.False(app.Host.Services.Permissions.IsGranted(PermissionNames.WriteExternalStorage));
        Assert.True(app.Host.Services.Permissions.IsGranted(PermissionNames.Camera));

        ExportSkin12(app, choice);

        AssertAlert(app, "Something went wrong.", danger: true);
        Assert.Empty(_disk.Files());
        Assert.Equal(SkinExport.StorageRefusedReason, app.Controller.Alert.Reason);
        Assert.True(app.Shown(nameof(SkinExport.AskStorageAgain)));
        Assert.False(app.Shown("minecraftButton"));

        // ASK AGAIN forgets the refusal and puts the question through the queue; the answer is told.
        var permissions = (ScriptedPermissions)app.Host.Services.Permissions;
        // Earlier requests stay in the list, so their number is noted and skipped to see just what
        // the button asked for.
        var asked = permissions.Requested.Count;
        app.Host.Click(nameof(SkinExport.AskStorageAgain));
        Assert.False(app.Shown("alertPanel"));
        Assert.Equal([PermissionNames.WriteExternalStorage], permissions.Forgotten);
        Assert.Equal(PermissionNames.WriteExternalStorage, Assert.Single(permissions.Requested.Skip(asked)));
        // The answer comes some frames after the click, and is told in a note because the alert
        // has already closed.
        Assert.True(app.Host.RunUntil(() => app.Notes.Count > 0));
        Assert.Equal([SkinExport.StorageStillRefusedNote], app.Notes);

        // Allowed since, the same export goes through, and its alert keeps no reason of the failure before.
        permissions.Denied.Clear();
        Export(app, choice);
        Assert.Equal(choice == nameof(SceneManager.ExportMCPE) ? "Success! Please restart MCPE." : "Skin Saved Successfully!.", app.Text("alertMessage").Text);
        Assert.False(app.Shown("alertReason") || app.Shown(nameof(SkinExport.AskStorageAgain)));
    }

    /// <summary>
    /// What the launcher search meets: no program, one that ends with exit code 4, or one that ends
    /// with 0, which counts as started.
    /// </summary>
    public enum Launcher
    {
        None,
        ExitsAtOnce,
        Runs,
    }

    [Theory]
    [InlineData(Launcher.None, "The game's launcher is not installed.")]
    [InlineData(Launcher.ExitsAtOnce, "The game's launcher closed at once.")]
    [InlineData(Launcher.Runs, null)]
    public void The_game_button_closes_the_alert_and_starts_the_launcher_or_says_why_not(Launcher launcher, string? alert)
    {
        var bin = _disk.Folder("bin");
        var started = _disk.Path("started");
        if (launcher != Launcher.None)
        {
            // The script writes its arguments to a file, which proves that it really ran, and then
            // ends with the code that decides the outcome.
            _disk.Program("bin/mcpelauncher-ui-qt", $"echo \"$@\" > '{started}'\nexit {(launcher == Launcher.Runs ? 0 : 4)}");
        }
        _disk.Folder("phone", GameFolder);
        // Answers PATH with the test's bin folder and other variables with null, so a launcher
        // installed on the machine cannot be picked up and change the result.
        using var app = Open(services: s => s.Launcher = new DesktopGameLauncher(name => name == "PATH" ? bin : null));
        ExportSkin12(app, nameof(SceneManager.ExportMCPE));

        app.Host.Click("minecraftButton");

        // The outcome of the start comes later, as a log line or as a new alert, so the wait ends
        // on whichever arrives.
        Assert.True(app.Host.RunUntil(() => app.Log.Contains("Started") || app.Shown("alertPanel")));
        if (alert is null)
        {
            Assert.False(app.Shown("alertPanel"));
            Assert.True(File.Exists(started));
            Assert.Equal([SkinExport.GameStartingNote], app.Notes);
            return;
        }
        // The export's alert made way for the launcher's, with what to do.
        AssertAlert(app, alert, danger: true);
        Assert.Equal(launcher == Launcher.None ? SkinExport.LauncherMissingReason : SkinExport.LauncherFailedReason, app.Controller.Alert.Reason);
        Assert.False(app.Shown("minecraftButton"));
        Assert.Contains(app.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("The game was not started", StringComparison.Ordinal));
    }

    /// <summary>
    /// Web addresses pass with http as well as https and reach the opener unchanged. Other schemes
    /// and a bare path end in a toast, with nothing opened.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://127.0.0.1:5080/privacy.html", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/privacy", false)]
    [InlineData("/privacy", false)]
    [InlineData("", false)]
    public void The_privacy_button_opens_only_a_web_address(string address, bool opened)
    {
        using var app = Open(configure: s => s.Set("SceneManager.privacyPolicyUrl=" + address));
        // The test host's opener records addresses, so the check needs no browser.
        var urls = (RecordingUrlOpener)app.Host.Services.Urls;

        app.Host.Click("privacyButton");
        app.Host.Frame();

        Assert.Equal(opened ? [address] : [], urls.Opened);
        Assert.Equal(opened ? [] : ["The privacy policy address is not a web address"], app.Toasts);
    }

    /// <summary>
    /// The privacy page and the store link share one way of reporting a failed start, so the same
    /// toast is expected from both.
    /// </summary>
    [Theory]
    [InlineData(ProgramStartStatus.NotFound, "No program to open web addresses")]
    [InlineData(ProgramStartStatus.Failed, "The web address could not be opened")]
    public void A_machine_that_cannot_open_web_addresses_says_so_for_the_privacy_page_and_the_store(ProgramStartStatus outcome, string toast)
    {
        using var app = Open(rateGive: 0);
        ((RecordingUrlOpener)app.Host.Services.Urls).Outcome = outcome;

        app.Host.Click("privacyButton");
        app.Host.Frame();
        Assert.Equal([toast], app.Toasts);

        app.Controller.Rate();
        app.Host.Frame();
        // The first toast is still up, as just a few frames have passed, so the second joins it.
        Assert.Equal([toast, toast], app.Toasts);
    }

    [Fact]
    public void The_alert_is_drawn_over_the_rating_prompt_and_Escape_closes_the_alert_and_then_the_prompt()
    {
        _disk.Folder("phone", GameFolder);
        using var app = Open(rateGive: 0);
        ExportSkin12(app, nameof(SceneManager.ExportMCPE));
        Assert.True(app.Shown("alertPanel") && app.Shown("ratingPanel"));
        var overlays = app.Host.Find("alertPanel").Parent!.Children.ToList();
        // Children of one parent are drawn in list order, so the later one lies on top.
        Assert.True(overlays.IndexOf(app.Host.Find("alertPanel")) > overlays.IndexOf(app.Host.Find("ratingPanel")), "The rating prompt hides the export's outcome.");
        // Only the alert is seen: its card covers the prompt's wholly in every frame, while both rise into place too.
        var alertCard = app.Host.Find("alertPanelCard");
        var ratingCard = app.Host.Find("ratingPanelCard");
        // Both cards move into place over several frames, so one look at the end could miss a
        // moment when the lower card showed at an edge.
        for (var frame = 0; frame < 20; frame++)
        {
            app.Host.Frame();
            var (outer, inner) = (alertCard.LayoutRect, ratingCard.LayoutRect);
            Assert.True(outer.X <= inner.X && outer.Y <= inner.Y && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom,
                $"Frame {frame}: the prompt's card {inner} peeks out around the alert's {outer}.");
        }

        // One press closes just the topmost panel. The prompt must survive the first press, and
        // the skin panel must survive both.
        app.Host.PressKey(Key.Escape);
        Assert.False(app.Shown("alertPanel"));
        Assert.True(app.Shown("ratingPanel"));

        app.Host.PressKey(Key.Escape);
        Assert.False(app.Shown("ratingPanel"));
        Assert.True(app.Shown("showPanel"));
    }
}
