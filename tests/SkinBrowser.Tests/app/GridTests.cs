/*
 * Drives the grid of skins in the running app and checks which ids, captions, stars, page texts
 * and cards it shows while paging, shuffling, switching to favourites, unlocking and using the
 * keyboard. GridTestApp.Open brings the app past the welcome screen with the first page's images
 * loaded; tests then click by object name and read the grid back through the controller. Much of
 * the arithmetic rests on nine cells a page: page p starts at id p × 9 in browse mode, while the
 * page's id list may hold ten. Favourites, page bounds and the theme are given to Open as
 * preferences or settings, before the grid is entered.
 */
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;
using static SkinBrowser.Tests.App.GridTestApp;

namespace SkinBrowser.Tests.App;

/// <summary>The grid: page lists of both modes, the page bounds, paging at the ends, favourites mode and the cells.</summary>
[Collection("Scene")]
public sealed class GridTests(GridServer server) : IClassFixture<GridServer>
{
    /// <summary>
    /// The ids as caption texts: Range(9, 9) gives "9" to "17". The second argument is a count and
    /// not an end.
    /// </summary>
    private static string[] Range(int from, int count) => [.. Enumerable.Range(from, count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    [Fact]
    public void The_first_grid_shows_browse_page_zero_with_its_captions_and_page_text()
    {
        using var app = Open(server);
        var c = app.Controller;

        // The list runs to ten ids, 0 to 9, but there are nine cells, so captions and figures stop
        // at 8.
        Assert.Equal(Enumerable.Range(0, 10), c.GetSkinIdsOnCurrentPage());
        Assert.Equal(Range(0, 9), ShownCaptions(c));
        Assert.Equal(9, ShownFigures(c));
        Assert.Equal("PAGE 1", app.Text("pageText").Text);
        Assert.Equal("Browse Skins", app.Text("header").Text);
        Assert.True(app.Shown("indexStealButton") && app.Shown("indexFavButton") && app.Shown("ShareButton") && app.Shown("privacyButton"));
        // Each cell downloaded its own skin: the figures show nine different images.
        Assert.Equal(9, c.Grid.Figures.Select(f => f.skin).Distinct().Count());
        // Pairs a figure with the caption of the same position, so an image cannot sit under
        // another skin's number.
        Assert.All(c.Grid.Figures, f => Assert.Equal(f.currentskinIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), c.Grid.Captions[c.Grid.Figures.ToList().IndexOf(f)].name!.Text));
    }

    [Fact]
    public void While_a_new_page_s_images_are_on_their_way_each_cell_keeps_its_old_figure_dimmed_under_a_ring_until_its_image_came_or_failed()
    {
        using var app = Open(server);
        var c = app.Controller;
        // The look follows the downloads a frame later.
        app.Host.Frame();
        Assert.All(Enumerable.Range(0, 9), i => Assert.False(app.Shown("cellLoading" + i)));
        // Reads the image on the drawn head's material, which is what the user sees, and not the
        // figure's skin, which could already have changed.
        PixelImage? Shown(int cell) => c.Grid.Figures[cell].ShownModel!.GetChild((int)SkinPart.Head)!.GetComponent<MeshRenderer>()!.Material.MainImage;
        var oldImages = Enumerable.Range(0, 9).Select(Shown).ToArray();
        // Page 2's images are held at the server until the test lets each go (without blocking a thread while
        // held); skin 10's answer is a failure.
        var gates = Enumerable.Range(9, 9).ToDictionary(id => id, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        // Answers a request once the gate for its skin opens. The id comes from the requested file
        // name, so "/skins/12.png" waits for gate 12.
        using var responder = new LoopbackResponder(async (request, stream, token) =>
        {
            var id = int.Parse(Path.GetFileNameWithoutExtension(request.Path), System.Globalization.CultureInfo.InvariantCulture);
            await gates[id].Task.WaitAsync(token);
            var answer = id == 10
                ? LoopbackResponder.Response(404, "Not Found", "no such skin")
                : LoopbackResponder.Response(200, "OK", await File.ReadAllBytesAsync(Path.Combine(GridServer.ContentFolder, "skins", id + ".png"), token));
            await stream.WriteAsync(answer, token);
            return true;
        });
        try
        {
            // Changed after the first page has loaded, so the old images come from the normal
            // server and just the next page's requests are held.
            app.Catalogue.SkinPackTextureUrl = responder.Url("/skins/");
            app.Host.Click(nameof(SceneManager.NextPage));
            // Time enough for the captions to change and the rings to appear, with no image able
            // to arrive yet.
            app.Host.Frames(3);
            Assert.Equal(Range(9, 9), ShownCaptions(c));
            Assert.All(Enumerable.Range(0, 9), i =>
            {
                Assert.True(app.Shown("cellLoading" + i), $"cell {i} does not look loading");
                Assert.Same(oldImages[i], Shown(i));
            });

            // Skin 9 (cell 0) comes, skin 10 (cell 1) fails: both cells stop looking loading, the others go on.
            gates[9].SetResult();
            gates[10].SetResult();
            Assert.True(app.Host.RunUntil(() => !app.Shown("cellLoading0") && !app.Shown("cellLoading1")), "the answered cells still look loading");
            Assert.True(c.Grid.Figures[0].isSkinLoaded);
            Assert.NotSame(oldImages[0], Shown(0));
            // A failed image leaves the old one on show.
            Assert.False(c.Grid.Figures[1].isSkinLoaded);
            Assert.Same(oldImages[1], Shown(1));
            // Cells 2 to 8 still wait at closed gates, so one cell's answer must not end the
            // loading look of the others.
            Assert.All(Enumerable.Range(2, 7), i => Assert.True(app.Shown("cellLoading" + i), $"cell {i} stopped looking loading before its image came"));

            foreach (var gate in gates.Values)
            {
                // Gates 9 and 10 are open already; SetResult would throw on them, TrySetResult
                // does not.
                gate.TrySetResult();
            }
            Assert.True(app.Host.RunUntil(() => Enumerable.Range(0, 9).All(i => !app.Shown("cellLoading" + i))), "a cell still looks loading");
        }
        finally
        {
            // Opens the gates after a failed assertion too, so that no request is still held when
            // the responder and the app are disposed.
            foreach (var gate in gates.Values)
            {
                gate.TrySetResult();
            }
        }
    }

    /// <summary>
    /// Looks at the yaws twice: right after the turn, when they must be close to the grid's, and
    /// two seconds later, when the figures must have drifted apart.
    /// </summary>
    [Fact]
    public void The_figures_of_a_page_start_near_face_on_and_never_turn_in_lockstep()
    {
        using var app = Open(server);
        var c = app.Controller;
        app.Host.Click(nameof(SceneManager.NextPage));
        // Right after the page turn each stands at its own yaw within 15 degrees of the grid's.
        var yaws = c.Grid.Figures.Select(f => f.Owner.Transform.EulerAngles.Y).ToArray();
        // Half a degree of slack on both sides, and one degree more upwards for the turning done
        // since the page was set up.
        Assert.All(yaws, y => Assert.InRange(y, SkinBrowser.Grid.GridScreen.FigureYaw - 15.5f, SkinBrowser.Grid.GridScreen.FigureYaw + 15.5f + 1));
        app.Host.Seconds(2);
        // Yaws are rounded to whole degrees, so two figures may fall on the same number by chance;
        // seven different ones out of nine still rule out turning together.
        var later = c.Grid.Figures.Select(f => MathF.Round(f.Owner.Transform.EulerAngles.Y)).Distinct().Count();
        Assert.True(later >= 7, $"only {later} different yaws among nine figures");
    }

    [Fact]
    public void Next_page_shows_ids_nine_to_seventeen_and_the_tenth_id_of_the_list_is_not_shown()
    {
        using var app = Open(server);
        var c = app.Controller;

        app.Host.Click(nameof(SceneManager.NextPage));
        WaitForFigures(app);

        Assert.Equal(1, c.Grid.CurrentPageNumber);
        // Ids 9 to 18 are listed, while the cells end at 17. The tenth, 18, is the first id of the
        // page after, 2 × 9.
        Assert.Equal(Enumerable.Range(9, 10), c.GetSkinIdsOnCurrentPage());
        Assert.Equal(Range(9, 9), ShownCaptions(c));
        Assert.Equal("PAGE 2", app.Text("pageText").Text);
        Assert.Equal(Enumerable.Range(9, 9), c.Grid.Figures.Select(f => f.currentskinIndex));
    }

    /// <summary>
    /// The last page is the number of favourites divided by nine, rounded down. Three give 0, so
    /// NEXT stays on the same page; nine give 1, so NEXT leads to a page with nothing on it; ten
    /// put the last one there alone. The fourth row is out of numeric order to show that the stored
    /// order is kept.
    /// </summary>
    public static TheoryData<string, int, int[], string[], string[]> FavouritePages => new()
    {
        // stored favourites, page, page list, captions shown, captions shown on the page after NextPage
        { "4,8,15", 0, [4, 8, 15], ["4", "8", "15"], ["4", "8", "15"] },
        { "1,2,3,4,5,6,7,8,9", 0, [1, 2, 3, 4, 5, 6, 7, 8, 9], Range(1, 9), [] },
        { "1,2,3,4,5,6,7,8,9,10", 0, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10], Range(1, 9), ["10"] },
        { "30,20,10,0", 0, [30, 20, 10, 0], ["30", "20", "10", "0"], ["30", "20", "10", "0"] },
    };

    [Theory]
    [MemberData(nameof(FavouritePages))]
    public void Favourites_mode_pages_through_the_stored_ids_in_order_up_to_the_last_page(string stored, int page, int[] list, string[] shown, string[] next)
    {
        using var app = Open(server, prefs => prefs.SetString("favorited_ids", stored));
        var c = app.Controller;
        // Parsed with the app's own reader, so the expected page count follows from the same ids
        // that the grid sees.
        var ids = StorageManager.ParseIds(stored);

        app.Host.Click("indexFavButton");
        WaitForFigures(app);

        Assert.True(c.Grid.FavMode);
        Assert.Equal(page, c.Grid.CurrentPageNumber);
        Assert.Equal(list, c.GetSkinIdsOnCurrentPage());
        Assert.Equal(shown, ShownCaptions(c));
        Assert.Equal(shown.Length, ShownFigures(c));
        Assert.Equal(shown, StarredCaptions(c));
        Assert.Equal(ids.Length / 9, c.MaxPage());
        Assert.Equal(0, c.MinPage());

        app.Host.Click(nameof(SceneManager.NextPage));
        WaitForFigures(app);

        // One step from page 0, unless 0 is also the last page: ten ids give 1, four give 0.
        Assert.Equal(Math.Min(1, ids.Length / 9), c.Grid.CurrentPageNumber);
        Assert.Equal(next, ShownCaptions(c));
        Assert.Equal(next.Length, ShownFigures(c));
    }

    /// <summary>
    /// The rows cover a click against the first page, a jump back to it, a click against the last
    /// page and an ordinary step.
    /// </summary>
    [Theory]
    [InlineData(nameof(SceneManager.PreviousePage), 0, 0)]
    [InlineData(nameof(SceneManager.FirstPage), 2, 0)]
    [InlineData(nameof(SceneManager.NextPage), 2, 2)]
    [InlineData(nameof(SceneManager.NextPage), 1, 2)]
    public void Paging_stops_at_both_ends_and_still_reloads_and_clicks(string button, int from, int expected)
    {
        // Pages count from 0, so a last page of 2 makes three pages, which is why the text reads
        // "of 3".
        using var app = Open(server, configure: s => s.Set("SceneManager.maxPage=2"));
        var c = app.Controller;
        TurnTo(app, from);
        // Read after TurnTo, which clicks buttons of its own. The log is cleared at the same
        // point, so it holds just the requests caused by the click under test.
        var clicks = Clicks(app);
        app.Log.Clear();

        app.Host.Click(button);

        Assert.Equal(expected, c.Grid.CurrentPageNumber);
        Assert.Equal(clicks + 1, Clicks(app));
        Assert.Equal("PAGE " + (expected + 1), app.Text("pageText").Text);
        // How far it goes, and which buttons cannot move from here: they look so, and still acted above.
        Assert.Equal("of 3", app.Text("pageCount").Text);
        // The two backward buttons dim together on page 0, the forward one on the last page. In
        // the step from 1 to 2 the first pair must be clear.
        Assert.Equal(expected == 0, app.Shown("FirstPageDim") && app.Shown("PreviousePageDim"));
        Assert.Equal(expected == 2, app.Shown("NextPageDim"));
        Assert.False(app.Shown("ShufflePageDim"));
        // Every cell asked for its skin again, even when the page stayed the same.
        var asked = app.Log.Lines.Where(l => l.Message.StartsWith("Skinname : ", StringComparison.Ordinal)).Select(l => l.Message["Skinname : ".Length..]);
        // Page 2, for example, must have asked for 18 to 26, in cell order.
        Assert.Equal(Range(expected * 9, 9), asked);
        // There is no ad controller yet: a page turn asks for no interstitial and nothing fails.
        Assert.DoesNotContain(app.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The upper bound is left out: 0 and 5 give pages 0 to 4, and 3 and 7 give 3 to 6. Equal
    /// bounds leave no range at all, and the page is then the bound itself.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 7)]
    [InlineData(2, 2)]
    public void Shuffle_picks_a_page_from_the_first_up_to_but_not_the_last(int minPage, int maxPage)
    {
        using var app = Open(server, configure: s =>
        {
            s.Set("SceneManager.minPage=" + minPage);
            s.Set("SceneManager.maxPage=" + maxPage);
        });
        var c = app.Controller;
        var seen = new HashSet<int>();

        // The sets are compared whole, so the turns must reach each page of the range at least
        // once, and a range here has at most five.
        for (var i = 0; i < 40; i++)
        {
            app.Host.Click(nameof(SceneManager.ShufflePage));
            seen.Add(c.Grid.CurrentPageNumber);
        }

        var expected = minPage == maxPage ? [minPage] : Enumerable.Range(minPage, maxPage - minPage).ToHashSet();
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Shuffle_in_favourites_mode_with_one_page_stays_on_it()
    {
        // Three favourites give 3 / 9 = 0 as the last page, so both bounds are 0 and shuffling has
        // one page to land on.
        using var app = Open(server, prefs => prefs.SetString("favorited_ids", "4,8,15"));
        app.Host.Click("indexFavButton");

        for (var i = 0; i < 5; i++)
        {
            app.Host.Click(nameof(SceneManager.ShufflePage));
            Assert.Equal(0, app.Controller.Grid.CurrentPageNumber);
        }
        Assert.Equal(["4", "8", "15"], ShownCaptions(app.Controller));
    }

    [Fact]
    public void A_theme_alpha_reaches_the_filled_cards_and_the_empty_cells_stay_hidden()
    {
        // A new temporary folder keeps the theme file apart from those of other runs.
        var theme = Path.Combine(Directory.CreateTempSubdirectory("skinbrowser-theme-").FullName, "half.json");
        File.WriteAllText(theme, """
            {"themeDataOrvel": [{"MainPanelColor": {"r": 0.2, "g": 0.4, "b": 0.6, "a": 0.5},
              "allProceduralImages": ["cell0", "cell1", "cell2", "cell3", "cell4", "cell5", "cell6", "cell7", "cell8"]}]}
            """);
        using var app = Open(server, prefs => prefs.SetString("favorited_ids", "4,8,15"), s => s.Set("ThemeManager.themeFile=" + theme));
        // The theme's colour with its alpha of one half. A card must take the alpha over, not just
        // the colour, for the comparison to hold.
        var half = new Rgba(0.2f, 0.4f, 0.6f, 0.5f);
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal(half, Card(i).Color));

        app.Host.Click("indexFavButton");
        // The cards get their colours in a frame after the switch, so they are not read straight
        // after the click.
        app.Host.Frame();

        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(half, Card(i).Color));
        // Three favourites fill cells 0 to 2. The other six go fully transparent, although the
        // theme names them too.
        Assert.All(Enumerable.Range(3, 6), i => Assert.Equal(0, Card(i).Color.A));

        PanelElement Card(int i) => app.Host.Find("cell" + i).GetComponent<PanelElement>()!;
    }

    [Fact]
    public void Favourites_mode_without_favourites_is_refused_with_a_red_alert_on_the_same_page()
    {
        using var app = Open(server);
        var c = app.Controller;
        // Moves off page 0 first; a refused switch that still reset the page would otherwise go
        // unnoticed.
        app.Host.Click(nameof(SceneManager.NextPage));

        app.Host.Click("indexFavButton");

        Assert.False(c.Grid.FavMode);
        Assert.Equal(1, c.Grid.CurrentPageNumber);
        Assert.True(app.Shown("alertPanel"));
        Assert.Equal("No Favorited Skins", app.Text("alertMessage").Text);
        Assert.Equal(new Rgba(1, 0, 0, 1), app.Text("alertMessage").Color);
        // Without START THE GAME under OK, the card closes up under OK.
        Assert.Equal(SkinBrowser.Scenes.AlertLayout.CompactHeight, app.Host.Find("alertPanelCard").Rect!.Size.Y);
        Assert.Equal("Browse Skins", app.Text("header").Text);
        Assert.False(app.Shown("indexFavActive"));
        Assert.Equal(Range(9, 9), ShownCaptions(c));
    }

    [Fact]
    public void Switching_the_mode_lands_on_the_first_page_of_each_mode_with_its_title_and_mark()
    {
        // A first browse page of 1 sets the two modes apart, since favourites start at 0.
        using var app = Open(server, prefs => prefs.SetString("favorited_ids", "5,12"), s => s.Set("SceneManager.minPage=1"));
        var c = app.Controller;
        app.Host.Click(nameof(SceneManager.NextPage));
        app.Host.Click(nameof(SceneManager.NextPage));
        // Two clicks lead to 2, so the grid opened on page 0 in spite of the minimum of 1. The way
        // back from favourites does respect it and lands on 1.
        Assert.Equal(2, c.Grid.CurrentPageNumber);
        var clicks = Clicks(app);

        app.Host.Click("indexFavButton");

        Assert.True(c.Grid.FavMode);
        Assert.Equal("Favorited Skins", app.Text("header").Text);
        Assert.True(app.Shown("indexFavActive"));
        Assert.Equal(0, c.Grid.CurrentPageNumber);
        Assert.Equal("PAGE 1", app.Text("pageText").Text);
        Assert.Equal(["5", "12"], ShownCaptions(c));
        // The switch makes one click sound, although it also reloads the page.
        Assert.Equal(clicks + 1, Clicks(app));

        app.Host.Click("indexFavButton");

        Assert.False(c.Grid.FavMode);
        Assert.Equal("Browse Skins", app.Text("header").Text);
        Assert.False(app.Shown("indexFavActive"));
        Assert.Equal(1, c.Grid.CurrentPageNumber);
        Assert.Equal(Range(9, 9), ShownCaptions(c));
        // Favourites keep their stars in browse mode too.
        Assert.Equal(["12"], StarredCaptions(c));
    }

    [Fact]
    public void Favourites_removed_while_a_later_page_is_on_show_leave_that_page_empty_until_the_user_pages_back()
    {
        // Ids 20 to 29: nine fill page 0, and 29 stands alone on page 1.
        var ten = string.Join(",", Enumerable.Range(20, 10));
        using var app = Open(server, prefs => prefs.SetString("favorited_ids", ten));
        var c = app.Controller;
        app.Host.Click("indexFavButton");
        app.Host.Click(nameof(SceneManager.NextPage));
        Assert.Equal(["29"], ShownCaptions(c));

        // Changes the stored list directly, so the grid learns of it at the next reload, which
        // IndexSkins brings about.
        app.Host.Find("SceneManager").GetComponent<StorageManager>()!.SetFavoritedIds([20, 21, 22]);
        c.IndexSkins();

        // The page number is not pulled back, although three favourites have no page 1.
        Assert.Equal(1, c.Grid.CurrentPageNumber);
        Assert.Empty(ShownCaptions(c));
        Assert.Equal(0, ShownFigures(c));
        // The empty page draws no empty cards either.
        app.Host.Frame();
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal(0, app.Host.Find("cell" + i).GetComponent<SkinBrowser.Platform.UI.PanelElement>()!.Color.A));

        // The last page is now 0, so even NEXT leads back there: the step is held to the new
        // bounds.
        app.Host.Click(nameof(SceneManager.NextPage));

        Assert.Equal(0, c.Grid.CurrentPageNumber);
        Assert.Equal(["20", "21", "22"], ShownCaptions(c));
        app.Host.Frame();
        Assert.Equal([true, true, true, false, false, false, false, false, false],
            Enumerable.Range(0, 9).Select(i => app.Host.Find("cell" + i).GetComponent<SkinBrowser.Platform.UI.PanelElement>()!.Color.A > 0));
    }

    [Fact]
    public void Ids_the_catalogue_does_not_hold_leave_their_cells_empty()
    {
        // The catalogue holds 0 to 39, so 40 is the first id past its end. With -1 and 9999 it
        // must leave an empty cell, while 3 and 7 around them still show.
        using var app = Open(server, prefs => prefs.SetString("favorited_ids", $"3,{GridServer.SkinCount},-1,9999,7"), s => s.Set("SceneManager.maxPage=5"));
        var c = app.Controller;

        app.Host.Click("indexFavButton");

        Assert.Equal(["3", "7"], ShownCaptions(c));
        Assert.Equal(2, ShownFigures(c));

        app.Host.Click("indexFavButton");
        // The raised maximum of 5 lets the grid go to a page that is just partly filled: four
        // captions, 36 to 39.
        TurnTo(app, 4);

        // Page 4 holds ids 36 to 44; the catalogue ends at 39.
        Assert.Equal(Range(36, GridServer.SkinCount - 36), ShownCaptions(c));
        Assert.DoesNotContain(app.Log.Lines, l => l.Message.Contains("is not in the catalogue", StringComparison.Ordinal));
    }

    [Fact]
    public void A_locked_figure_opens_the_unlock_offer_for_its_id_and_an_unlock_takes_effect_at_the_next_reload()
    {
        using var app = Open(server);
        var c = app.Controller;
        // The locked skin is looked up in the catalogue, so the test does not depend on where the
        // demo content puts one.
        var id = ShowFirstLockedSkin(app, out var cell);
        var figure = c.Grid.Figures[cell];
        Assert.True(figure.isSkinLocked);
        Assert.True(figure.LockedObject!.ActiveSelf);

        TapCell(app, cell);

        Assert.True(app.Shown("UnlockScreen"));
        Assert.Equal(id, c.Unlock.UnlockSkinIndex);
        Assert.True(app.Shown("indexPanel"));
        Assert.False(app.Shown("showPanel"));
        // The offer shows the face of this very skin.
        var face = app.Host.Find("unlockFace").GetComponent<SkinBrowser.Platform.UI.ImageElement>()!.Image!;
        // The offer's picture is compared with the face cut from the pressed figure's own image,
        // so the face of another skin would fail.
        Assert.Equal(SkinFace.Of(figure.skin)!.Pixels, face.Pixels);

        // No ad controller yet: there is no video, so the user is told so and the offer stays.
        app.Host.Click(nameof(SceneManager.ShowrewardAd));
        Assert.True(app.Shown("UnlockScreen"));
        Assert.Equal(["Ad is Not Avaialable!"], app.Toasts);
        // A failed request for the video must not unlock the skin.
        Assert.Equal(0, app.Host.Services.Prefs.GetInt(Character.UnlockKeyPrefix + id, 0));

        // Writes the unlock straight to the preferences. The figure takes it in when the page is
        // loaded again, which CurrentPage does.
        app.Host.Services.Prefs.SetInt(Character.UnlockKeyPrefix + id, 1);
        c.Unlock.Close();
        c.CurrentPage();

        Assert.False(figure.isSkinLocked);
        Assert.False(figure.LockedObject.ActiveSelf);
    }

    [Fact]
    public void The_offer_closes_with_its_own_control()
    {
        using var app = Open(server);
        ShowFirstLockedSkin(app, out var cell);
        TapCell(app, cell);

        app.Host.Click("CloseUnlockScreen");

        Assert.False(app.Shown("UnlockScreen"));
        Assert.True(app.Shown("indexPanel"));
    }

    /// <summary>Pages to the first locked skin of the catalogue; returns its id and the cell that shows it.</summary>
    private static int ShowFirstLockedSkin(AppTestHost app, out int cell)
    {
        var skins = app.Catalogue.skinpackdata!.skins;
        // Throws if the catalogue has no locked skin, so a test cannot pass without one.
        var id = Enumerable.Range(0, skins.Count).First(i => skins[i].IsLocked);
        // Nine cells a page: id 14, for example, is on page 14 / 9 = 1 in cell 14 % 9 = 5. TurnTo
        // also waits for the images, so the cell is ready to be tapped.
        TurnTo(app, id / 9);
        cell = id % 9;
        return id;
    }

    /// <summary>
    /// From page 0 the right arrow moves on and the left one has nowhere to go, yet both count as a
    /// click, as the page buttons do at the ends.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, 0)]
    public void The_arrow_keys_page_the_grid(Key key, int expected)
    {
        using var app = Open(server);
        var c = app.Controller;
        var clicks = Clicks(app);

        app.Host.PressKey(key);

        Assert.Equal(expected, c.Grid.CurrentPageNumber);
        Assert.Equal(clicks + 1, Clicks(app));
    }

    /// <summary>
    /// The arrow must do nothing while the name panel is open. The same key after Escape turns the
    /// page, which shows that the panel had held it back.
    /// </summary>
    [Fact]
    public void The_arrow_keys_leave_the_grid_alone_while_a_panel_is_open_or_the_name_field_has_the_keys()
    {
        using var app = Open(server);
        var c = app.Controller;
        app.Host.Click("indexStealButton");

        app.Host.PressKey(Key.Right);
        Assert.Equal(0, c.Grid.CurrentPageNumber);

        app.Host.PressKey(Key.Escape);
        Assert.False(app.Shown("stealPanel"));
        app.Host.PressKey(Key.Right);
        Assert.Equal(1, c.Grid.CurrentPageNumber);
    }
}
