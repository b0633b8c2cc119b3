/*
 * Tests MY SKINS through a whole running app: skins are put into the importer's store or dropped
 * as files, controls are clicked by name, and the grid, the detail view and the disk are then
 * checked. Clicks and drops need frames to take effect, so the tests wait for figures or an import
 * outcome before they assert. The grid server is shared by the class, while xunit makes a new
 * instance, and so a new machine folder, for each test. The tests of the Scene collection run one
 * after another.
 */
using Managers;
using SkinBrowser.Grid;
using SkinBrowser.MySkins;
using SkinBrowser.Platform;
using SkinBrowser.Skin;
using SkinBrowser.Tests.App;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;
using static SkinBrowser.Tests.App.GridTestApp;
using static SkinBrowser.Tests.MySkins.SkinFiles;

namespace SkinBrowser.Tests.MySkins;

/// <summary>
/// MY SKINS on the grid: the user's skins in the order they came, paged like the other modes, each on the model
/// its picture calls for; the empty screen; an import shown at once; REMOVE after its question; the list read
/// back by a restarted app; and a skin of the user's put into the game's custom.png as it was imported.
/// </summary>
[Collection("Scene")]
public sealed class MySkinsModeTests(GridServer server) : IClassFixture<GridServer>, IDisposable
{
    private const string GameFolder = "games/com.mojang/minecraftpe";

    private readonly MachineFolder _disk = new();

    public void Dispose() => _disk.Dispose();

    private static SkinImporter Importer(AppTestHost app) => app.Host.Find(nameof(SkinImporter)).GetComponent<SkinImporter>()!;

    /// <summary>Keeps <paramref name="count"/> different skins, numbered from <paramref name="from"/>, in that order.</summary>
    private static void Keep(AppTestHost app, int count, int from = 0)
    {
        // Each number gives a different picture, so no import here is refused as a duplicate. With
        // count 3 and from 0 the store holds pictures 0, 1 and 2 in that order.
        for (var i = from; i < from + count; i++)
        {
            Assert.True(Importer(app).Store.Import(Numbered(i)).Kept);
        }
    }

    private static void OpenMySkins(AppTestHost app)
    {
        // The same control also leaves the mode, so this must be called from the catalogue.
        app.Host.Click("MySkins");
        WaitForFigures(app);
    }

    /// <summary>
    /// Takes zero-based places and gives one-based captions: Captions(0, 9) is "#1" to "#9".
    /// </summary>
    private static string[] Captions(int from, int count) => [.. Enumerable.Range(from, count).Select(SkinGrid.MySkinCaption)];

    /// <summary>
    /// A page holds nine. Eleven skins make the last page 1, counted from zero, with two figures on
    /// it; nine still fit on page 0, and so does an empty list. Where there is only one page, NEXT
    /// must leave it as it is, so both caption lists are the same.
    /// </summary>
    public static TheoryData<int, int, string[], string[], int> Pages => new()
    {
        // skins kept, last page, captions of page 1, captions after NEXT, pages' figures loaded
        { 0, 0, [], [], 0 },
        { 1, 0, ["#1"], ["#1"], 1 },
        { 9, 0, Captions(0, 9), Captions(0, 9), 9 },
        { 11, 1, Captions(0, 9), ["#10", "#11"], 2 },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void My_skins_page_through_the_kept_skins_in_the_order_they_came(int kept, int lastPage, string[] first, string[] next, int nextShown)
    {
        using var app = Open(server);
        var c = app.Controller;
        // The skins go straight into the store before the mode opens, so the first page is built
        // from the full list.
        Keep(app, kept);

        OpenMySkins(app);

        Assert.True(c.Grid.MySkinsMode);
        Assert.False(c.Grid.FavMode);
        Assert.Equal(SkinGrid.MySkinsTitle, app.Text("header").Text);
        Assert.True(app.Shown("mySkinsActive") && app.Shown(nameof(SkinGrid.ChooseAndImport)));
        Assert.False(app.Shown("indexFavActive"));
        Assert.Equal(first, ShownCaptions(c));
        Assert.Equal(first.Length, ShownFigures(c));
        Assert.Empty(StarredCaptions(c));
        // The empty screen belongs to the row with no skins alone; one kept skin must hide it.
        Assert.Equal(kept == 0, app.Shown("mySkinsEmpty"));
        Assert.Equal("PAGE 1", app.Text("pageText").Text);
        Assert.Equal(lastPage, c.MaxPage());
        // Each figure wears its own kept picture, in the store's order.
        var store = Importer(app).Store;
        for (var i = 0; i < first.Length; i++)
        {
            // Place i on the first page is also place i in the store, so the pixels can be
            // compared directly. A caption alone would not show a picture on the wrong figure.
            Assert.Equal(store.LoadImage(store.Skins[i])!.Pixels, c.Grid.Figures[i].skin!.Pixels);
            Assert.False(c.Grid.Figures[i].isSkinLocked);
        }

        app.Host.Click(nameof(SceneManager.NextPage));
        WaitForFigures(app);

        // With eleven skins NEXT moves from page 0 to page 1; with nine or fewer the last page is
        // 0 and the number must not move.
        Assert.Equal(lastPage, c.Grid.CurrentPageNumber);
        Assert.Equal(next, ShownCaptions(c));
        Assert.Equal(nextShown, ShownFigures(c));
        Assert.Equal("PAGE " + (lastPage + 1), app.Text("pageText").Text);

        // Pressed again, the control goes back to the catalogue, which knows nothing of the user's skins.
        app.Host.Click("MySkins");
        WaitForFigures(app);
        Assert.False(c.Grid.MySkinsMode);
        Assert.Equal("Browse Skins", app.Text("header").Text);
        // The catalogue's captions are plain ids from "0" to "8", without the "#" and the count
        // from one, so they can't be mistaken for the user's skins.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), ShownCaptions(c));
        Assert.False(app.Shown("mySkinsBar") || app.Shown("mySkinsEmpty") || app.Shown("mySkinsActive"));
    }

    /// <summary>
    /// The rows vary size and arms apart. 256x128 is twice as wide as tall, which means the old
    /// layout, and there Picture paints no arm pixel, so wideArms has no effect on that row.
    /// </summary>
    public static TheoryData<int, int, bool, PlayerModelKind> Models => new()
    {
        { 128, 128, true, PlayerModelKind.Classic64x64 },
        { 128, 128, false, PlayerModelKind.Slim },
        { 256, 128, true, PlayerModelKind.Legacy64x32 },
        { 64, 64, false, PlayerModelKind.Slim },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void A_skin_of_the_users_is_worn_on_the_model_its_picture_calls_for_in_the_grid_and_the_detail_view(int width, int height, bool wideArms,
        PlayerModelKind model)
    {
        using var app = Open(server);
        var c = app.Controller;
        Assert.True(Importer(app).Store.Import(Png(width, height, wideArms)).Kept);

        OpenMySkins(app);
        var figure = c.Grid.Figures[0];

        Assert.Equal(model, figure.ShownKind);
        Assert.Same(figure.Model(model), figure.ShownModel);
        Assert.Equal((width, height), (figure.skin!.Width, figure.skin.Height));
        // Holds for the first three rows, and shows that the user's skins don't get their model
        // from Character.ChooseModel. The 64x64 row is left out, as its height is the one the
        // catalogue's rule accepts.
        if (height == 128)
        {
            // The catalogue's rule, which stays as it is, would put any picture not 64 tall on the old model.
            Assert.Equal(PlayerModelKind.Legacy64x32, Character.ChooseModel(figure.skin));
        }

        TapCell(app, 0);

        Assert.True(c.Detail.IsShown);
        Assert.Equal(SkinBrowser.Detail.SkinDetail.MySkinTitle, app.Text("header").Text);
        Assert.Equal("#1", app.Text("showNumberText").Text);
        Assert.Equal(model, c.Detail.Figure!.ShownKind);
        // The detail view must hand out the very picture object the grid's figure wears, not
        // merely an equal one.
        Assert.Same(figure.skin, c.Detail.GetExportableCurrentSkin());
        // Favourites are the catalogue's: no toggle, no mark, and REMOVE in the toggle's place.
        Assert.False(app.Shown("showFavButton") || app.Shown("favIcon"));
        Assert.True(app.Shown(nameof(MySkinRemoval.AskRemoveMySkin)));
        // A skin of the user's has no catalogue id, so -1 stands in its place. Calling the
        // favourite action directly, past the hidden button, must still store nothing.
        Assert.Equal(-1, c.Detail.CurrentSkinId);
        c.Detail.FavCurrentSkinOnShow();
        Assert.Empty(app.Host.Services.Prefs.GetString("favorited_ids", ""));
    }

    [Fact]
    public void A_skin_imported_while_the_grid_shows_appears_at_once_on_its_page_under_my_skins()
    {
        // Number 99 differs from the ten skins kept below, numbered 0 to 9, so the drop is a new
        // skin and not a duplicate.
        var file = _disk.File("in/new.png", Numbered(99));
        using var app = Open(server);
        var c = app.Controller;
        Keep(app, 10);
        var outcomes = new List<ImportOutcome>();
        // Subscribed before the drop, so that the outcome can't be missed.
        Importer(app).Imported += outcomes.Add;

        // From the catalogue's grid: the drop turns to MY SKINS, on the page that holds the new skin.
        app.Host.Services.Input.DropFile(file);
        Assert.True(app.Host.RunUntil(() => outcomes.Count == 1));
        WaitForFigures(app);

        Assert.True(outcomes[0].Kept);
        Assert.True(c.Grid.MySkinsMode);
        // Ten skins came before, so the new one has index 10: page 10 / 9 = 1, place 10 % 9 = 1.
        // That is why its picture is looked for on figure 1, under caption "#11".
        Assert.Equal(1, c.Grid.CurrentPageNumber);
        Assert.Equal(["#10", "#11"], ShownCaptions(c));
        Assert.Equal(Decode(Numbered(99)).Pixels, c.Grid.Figures[1].skin!.Pixels);
    }

    [Fact]
    public void Remove_asks_first_and_yes_takes_the_skin_and_its_file_away_and_shows_the_grid_without_it()
    {
        using var app = Open(server);
        var c = app.Controller;
        Keep(app, 3);
        var store = Importer(app).Store;
        // Taken before the removal, because afterwards index 1 is the skin that used to be third.
        // The record still gives the file name once the store has let go of it.
        var second = store.Skins[1];
        OpenMySkins(app);

        TapCell(app, 1);
        app.Host.Click(nameof(MySkinRemoval.AskRemoveMySkin));
        Assert.True(app.Shown("removeMySkinPanel"));
        Assert.Equal(MySkinRemoval.Question, app.Text("removeMySkinMessage").Text);
        app.Host.Click(nameof(MySkinRemoval.CancelRemoveMySkin));

        Assert.False(app.Shown("removeMySkinPanel"));
        Assert.True(c.Detail.IsShown);
        // NO must leave the store as it was, with the detail view still open for the next
        // question.
        Assert.Equal(3, store.Skins.Count);

        // Escape is NO too, as every panel's close.
        app.Host.Click(nameof(MySkinRemoval.AskRemoveMySkin));
        app.Host.PressKey(Key.Escape);
        Assert.False(app.Shown("removeMySkinPanel"));
        Assert.True(c.Detail.IsShown);

        app.Host.Click(nameof(MySkinRemoval.AskRemoveMySkin));
        app.Host.Click(nameof(MySkinRemoval.ConfirmRemoveMySkin));
        // YES leaves the detail view, since the skin it showed is gone; the figures can be checked
        // only once the grid is back.
        Assert.True(app.Host.RunUntil(() => c.Grid.IsShown));
        WaitForFigures(app);

        Assert.DoesNotContain(second, store.Skins);
        Assert.False(File.Exists(Path.Combine(app.Host.Services.Files.Root, MySkinsStore.Folder, second.FileName)));
        Assert.True(c.Grid.MySkinsMode);
        // Captions follow the place in the list, so the old "#3" is now "#2". They would read the
        // same whichever skin had gone, which is why the pixels are compared as well.
        Assert.Equal(["#1", "#2"], ShownCaptions(c));
        Assert.Equal(store.Skins.Select(s => store.LoadImage(s)!.Pixels), c.Grid.Figures.Take(2).Select(f => f.skin!.Pixels));
        Assert.Contains(MySkinRemoval.RemovedMessage, app.Toasts);
    }

    [Fact]
    public void A_restarted_app_lists_the_kept_skins_in_the_order_they_came()
    {
        // The data folder is named here so that both apps open the same one and it outlives the
        // first.
        var data = _disk.Path("data");
        string[] order;
        // The block disposes of the first app before the second opens, so the second can know the
        // order only from what is on disk.
        using (var first = Open(server, dataDir: data))
        {
            // The numbers neither rise nor fall, so a list sorted by number in either direction
            // would fail.
            foreach (var n in new[] { 5, 3, 8, 1 })
            {
                Assert.True(Importer(first).Store.Import(Numbered(n)).Kept);
            }
            order = [.. Importer(first).Store.Skins.Select(s => s.Hash)];
        }

        using var app = Open(server, dataDir: data);
        OpenMySkins(app);

        Assert.Equal(order, app.Controller.Grid.MySkins.Select(s => s.Hash));
        Assert.Equal(new[] { 5, 3, 8, 1 }.Select(n => Decode(Numbered(n)).Pixels), app.Controller.Grid.Figures.Take(4).Select(f => f.skin!.Pixels));
    }

    [Theory]
    [InlineData(64, 64)]
    [InlineData(512, 512)]
    [InlineData(128, 64)]
    public void A_skin_of_the_users_goes_into_the_games_custom_png_pixel_for_pixel_whatever_its_size(int width, int height)
    {
        var given = Png(width, height);
        // These three bytes are no picture, so the decode at the end succeeds only if the export
        // has replaced the file.
        _disk.File("phone/" + GameFolder + "/custom.png", [1, 2, 3]);
        var file = _disk.File("in/mine.png", given);
        // The storage root points into the test's own folder, which is where the export must find
        // the game's folder.
        using var app = Open(server, configure: s => s.Set("SceneManager.externalStorageRoot=" + _disk.Path("phone")),
            services: s => s.ExternalStorage = new LauncherDataStorage(() => s.Permissions));
        var outcomes = new List<ImportOutcome>();
        Importer(app).Imported += outcomes.Add;
        app.Host.Services.Input.DropFile(file);
        Assert.True(app.Host.RunUntil(() => outcomes.Count == 1));
        WaitForFigures(app);

        // The drop has already turned the grid to MY SKINS, and the imported skin is the only one
        // there, so it is in cell 0.
        TapCell(app, 0);
        app.Host.Click(nameof(SceneManager.ShowExportPanel));
        app.Host.Click(nameof(SceneManager.ExportMCPE));

        Assert.Equal("Success! Please restart MCPE.", app.Text("alertMessage").Text);
        var written = Decode(File.ReadAllBytes(_disk.Path("phone", GameFolder, "custom.png")));
        var original = Decode(given);
        Assert.Equal((width, height), (written.Width, written.Height));
        // Decoded pixels are compared and not file bytes, since an encoder may pack the same
        // picture differently.
        Assert.Equal(original.Pixels, written.Pixels);
    }

    private static PixelImage Decode(byte[] png)
    {
        // The decoder's error becomes the assertion's message, so a failed test says why the
        // picture could not be read.
        Assert.True(ImageCodec.TryDecode(png, out var image, out var error, 1024 * 1024), error);
        return image!;
    }
}
