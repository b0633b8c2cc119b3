/*
 * Drives the fetch of a skin by player name through the real panels, from the typed name to the
 * fetched-skin view or the failure notice. Each test opens its own app against the grid server
 * shared by the class, and points skinUrl at a loopback responder where it needs a particular
 * answer or none. Fetch starts a request by way of the player-name panel, and RunUntil with Done
 * then runs the app until the waiting panel closes. Done says only that the fetch has ended, so
 * each test checks the outcome itself.
 */
using System.Net;
using System.Net.Sockets;
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Player;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;
using static SkinBrowser.Tests.App.GridTestApp;

namespace SkinBrowser.Tests.App;

/// <summary>The skin by player name: the panel, the request address, the fetched-skin view and every way a fetch fails.</summary>
[Collection("Scene")]
public sealed class StealTests(GridServer server) : IClassFixture<GridServer>
{
    /// <summary>Opens the player-name panel, types <paramref name="name"/> into its field and confirms.</summary>
    private static void Fetch(AppTestHost app, string name, bool withEnter = false)
    {
        // The button is on the index view, so a test that has moved to the fetched-skin view must
        // return to the index before it fetches again.
        app.Host.Click("indexStealButton");
        Assert.True(app.Shown("stealPanel"));
        // Typing goes to the field without a click on it first, which relies on the panel giving
        // the field the focus when it opens.
        app.Host.Type(name);
        if (withEnter)
        {
            app.Host.PressKey(Key.Enter);
        }
        else
        {
            app.Host.Click(nameof(SceneManager.ConfirmSteal));
        }
    }

    /// <summary>
    /// Also true before a fetch has begun, so it means something only after Fetch; success, failure
    /// and cancelling all close the waiting panel.
    /// </summary>
    private static bool Done(AppTestHost app) => !app.Shown("waitingPanel");

    [Theory]
    [InlineData("  PixelQueen  ", false)]
    [InlineData("pixelqueen", true)]
    public void A_known_player_opens_the_fetched_skin_view_with_the_trimmed_name_and_no_favourite_controls(string typed, bool withEnter)
    {
        // One favourite is stored beforehand, so the hidden favourite controls below are not
        // merely the result of an empty list.
        using var app = Open(server, prefs => prefs.SetString("favorited_ids", "3"));
        var c = app.Controller;

        Fetch(app, typed, withEnter);

        Assert.False(app.Shown("stealPanel"));
        Assert.True(app.Shown("waitingPanel"));
        Assert.True(app.Host.RunUntil(() => Done(app)));
        Assert.Equal("Stolen Skin", app.Text("header").Text);
        // The name is trimmed but keeps its typed case: "pixelqueen" is shown as typed, although
        // the service answers with the picture of PixelQueen.
        Assert.Equal(typed.Trim(), c.Player.StolenName);
        Assert.Equal(typed.Trim(), app.Text("showNumberText").Text);
        // A fetched skin has no catalogue id, and -1 marks that.
        Assert.Equal(-1, c.Detail.CurrentSkinId);
        Assert.False(app.Shown("favIcon"));
        Assert.False(app.Shown("showFavButton"));
        Assert.True(app.Shown("showPanel") && app.Shown("characterShow"));
        Assert.False(app.Shown("indexPanel"));
        var skin = c.Detail.OnlineSkin!;
        Assert.Equal(ImageFilter.Point, skin.Filter);
        // The served file is decoded here as well, so the comparison is pixel by pixel and does
        // not depend on how the PNG was compressed.
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(Path.Combine(GridServer.ContentFolder, "players", "PixelQueen.png")), out var served, out _));
        Assert.Equal(served!.Pixels, skin.Pixels);
        // The same instance, not an equal copy, must be on the figure's mesh.
        Assert.Same(skin, c.Detail.Figure!.ShownModel!.GetChild(0)!.GetComponent<MeshRenderer>()!.Material.MainImage);
        // The fetched skin is only shown: the figure keeps no image of its own and the grid's current skin is untouched.
        Assert.Null(c.Detail.Figure.skin);
        Assert.Null(c.Detail.currentskin);
        Assert.DoesNotContain(app.Log.Lines, l => l.Message == PlayerSkinFetch.UnknownPlayerMessage);
    }

    [Fact]
    public void The_favourite_toggle_does_nothing_for_a_fetched_skin()
    {
        using var app = Open(server, prefs => prefs.SetString("favorited_ids", "3"));
        var c = app.Controller;
        Fetch(app, "Zed9000");
        Assert.True(app.Host.RunUntil(() => Done(app)));

        // Called directly because the button is hidden in this view; the stored list must still
        // read "3" afterwards.
        c.FavCurrentSkinOnShow();

        Assert.Equal("3", app.Host.Services.Prefs.GetString("favorited_ids"));
        Assert.False(app.Shown("favIcon"));
    }

    [Theory]
    [InlineData("Zed9000", "/skin/Zed9000.png")]
    [InlineData("  lava_lily ", "/skin/lava_lily.png")]
    [InlineData("two words", "/skin/two%20words.png")]
    [InlineData("a.b-c~d", "/skin/a.b-c~d.png")]
    [InlineData("../admin", "/skin/..%2Fadmin.png")]
    [InlineData("x?y#z&w=1", "/skin/x%3Fy%23z%26w%3D1.png")]
    [InlineData("100%", "/skin/100%25.png")]
    [InlineData("Jürgen", "/skin/J%C3%BCrgen.png")]
    [InlineData("   ", "/skin/.png")]
    public void The_name_goes_into_the_address_as_one_percent_encoded_path_segment(string typed, string path)
    {
        var paths = new List<string>();
        using var responder = new LoopbackResponder(request =>
        {
            // The responder's handler may run on another thread than the test, so both take the
            // lock before they touch the list.
            lock (paths)
            {
                paths.Add(request.Path);
            }
            // A 404 ends the fetch at once, and gives the unknown-player line checked at the end.
            return LoopbackResponder.Response(404, "Not Found", "Not found.");
        });
        using var app = Open(server, configure: s => s.Set("SceneManager.skinUrl=" + responder.Url("/skin/")));

        Fetch(app, typed);
        Assert.True(app.Host.RunUntil(() => Done(app)));

        lock (paths)
        {
            // Comparing the whole list also proves that one request was sent. For "../admin" the
            // slash becomes %2F, so the name cannot climb out of /skin/, and a name of blanks is
            // trimmed to nothing and leaves "/skin/.png".
            Assert.Equal([path], paths);
        }
        Assert.Contains(app.Log.Lines, l => l.Level == LogLevel.Info && l.Message == PlayerSkinFetch.UnknownPlayerMessage);
    }

    /// <summary>
    /// UnknownPlayer asks the grid server for a name it lacks and NoServer asks a port with no
    /// listener; the other three get their answer from the test's own responder.
    /// </summary>
    public enum Failure
    {
        UnknownPlayer,
        ServerError,
        NoServer,
        NotAnImage,
        TooLarge,
    }

    [Theory]
    [InlineData(Failure.UnknownPlayer)]
    [InlineData(Failure.ServerError)]
    [InlineData(Failure.NoServer)]
    [InlineData(Failure.NotAnImage)]
    [InlineData(Failure.TooLarge)]
    public void A_failed_fetch_writes_its_line_closes_the_waiting_panel_and_keeps_the_previous_skin(Failure failure)
    {
        // A picture of 2048x2048 pixels compresses to a few kilobytes but would take 16 MB once decoded.
        var huge = ImageCodec.EncodePng(new PixelImage(2048, 2048));
        // The last arm serves the NotAnImage case: a success status with a body that is no
        // picture. UnknownPlayer and NoServer never reach this responder.
        using var responder = new LoopbackResponder(_ => failure switch
        {
            Failure.ServerError => LoopbackResponder.Response(500, "Internal Server Error", "boom"),
            Failure.TooLarge => LoopbackResponder.Response(200, "OK", huge),
            _ => LoopbackResponder.Response(200, "OK", "<html>not a picture</html>"),
        });
        using var app = Open(server);
        var c = app.Controller;
        // A successful fetch comes first, so that there is a previous skin for the failure to
        // leave in place.
        Fetch(app, "PixelQueen");
        Assert.True(app.Host.RunUntil(() => Done(app)));
        var previous = c.Detail.OnlineSkin;
        Assert.NotNull(previous);
        // Back to the index, where the button that opens the panel is; the log is then cleared so
        // that only the failing fetch is counted.
        c.IndexSkins();
        app.Log.Clear();
        var toasts = app.Toasts.Count;
        // Changed while the app runs, which works because the address is read anew for each fetch.
        c.skinUrl = failure switch
        {
            Failure.UnknownPlayer => server.PlayerUrl,
            Failure.NoServer => $"http://127.0.0.1:{ClosedPort()}/skin/",
            _ => responder.Url("/skin/"),
        };

        Fetch(app, failure == Failure.UnknownPlayer ? "NobodyByThisName" : "Zed9000");
        // Read after confirming, to be compared once the fetch has failed: the field must keep its
        // text whether or not the panel comes back.
        var typed = app.Text("stealInput").Text;
        Assert.True(app.Shown("waitingPanel"));
        Assert.True(app.Host.RunUntil(() => Done(app)));

        Assert.Same(previous, c.Detail.OnlineSkin);
        // Exactly one line, the same for all five failures; the filter ignores case so that a
        // second, differently worded "not found" line would show up too.
        Assert.Equal(["Username invalid or not found!"], app.Log.Lines.Where(l => l.Message.Contains("not found", StringComparison.OrdinalIgnoreCase)).Select(l => l.Message));
        Assert.True(app.Shown("indexPanel"));
        Assert.False(app.Shown("showPanel") || app.Shown("alertPanel"));
        // A name the service does not know is most often a typo: the field comes back with it, to be mended.
        Assert.Equal(failure == Failure.UnknownPlayer, app.Shown("stealPanel"));
        Assert.Equal(typed, app.Text("stealInput").Text);
        Assert.Equal("Browse Skins", app.Text("header").Text);
        Assert.Equal(toasts, app.Toasts.Count);
        // The user is told, under the top bar, for a few seconds.
        Assert.True(app.Shown("stealNotice"));
        Assert.Equal(PlayerSkinFetch.PlayerNotFoundText, app.Text("stealNoticeText").Text);
        // A tenth of a second past the notice's duration, enough for it to have gone.
        app.Host.Seconds(PlayerSkinFetch.StealNoticeSeconds + 0.1f);
        Assert.False(app.Shown("stealNotice"));
    }

    [Fact]
    public void A_fetch_the_service_never_answers_shows_a_spinner_and_ends_on_cancel_on_escape_or_at_its_time_limit()
    {
        using var silent = new LoopbackResponder(_ => null);
        using var app = Open(server);
        var c = app.Controller;
        // The responder's null leaves the request open, so only the user or the time limit can end
        // it.
        c.skinUrl = silent.Url("/skin/");
        app.Log.Clear();

        Fetch(app, "Zed9000");
        app.Host.Seconds(1);
        Assert.True(app.Shown("waitingPanel") && app.Shown("waitingSpinner"));
        // Counted after the panel's own clicks, so the cancel button must account for exactly one
        // more.
        var clicks = Clicks(app);
        app.Host.Click(nameof(SceneManager.CancelSteal));
        Assert.False(app.Shown("waitingPanel"));
        Assert.Equal(clicks + 1, Clicks(app));

        Fetch(app, "Zed9000");
        app.Host.PressKey(Key.Escape);
        Assert.False(app.Shown("waitingPanel"));
        Assert.True(app.Shown("indexPanel"));
        // Neither cancelled fetch says anything more, however long it is given.
        app.Host.Seconds(c.stealTimeLimit + 1);
        Assert.False(app.Shown("stealNotice"));
        Assert.DoesNotContain(app.Log.Lines, l => l.Message == PlayerSkinFetch.UnknownPlayerMessage);

        // Shortened to 3 seconds for this fetch: after 2.9 the panel must still wait, and the next
        // 0.2 takes the clock to 3.1, past the limit.
        c.stealTimeLimit = 3;
        Fetch(app, "Zed9000");
        app.Host.Seconds(2.9f);
        Assert.True(app.Shown("waitingPanel"));
        app.Host.Seconds(0.2f);
        // The limit aborts the request; the fetch ends once the worker has seen the abort, which a loaded
        // machine may take longer than a few unpaced frames to do.
        Assert.True(app.Host.RunUntil(() => !app.Shown("waitingPanel")), "The waiting panel outlived the time limit.");
        Assert.True(app.Shown("stealNotice"));
        // The user reads that no answer came, while the log carries the same line as for an
        // unknown player. It is there once, since the two cancelled fetches wrote none.
        Assert.Equal(PlayerSkinFetch.NoAnswerText, app.Text("stealNoticeText").Text);
        Assert.Equal([PlayerSkinFetch.UnknownPlayerMessage], app.Log.Lines.Where(l => l.Message.Contains("not found", StringComparison.OrdinalIgnoreCase)).Select(l => l.Message));
        Assert.False(app.Shown("showPanel"));
    }

    [Fact]
    public void The_panel_opens_with_the_field_ready_for_typing_and_cancel_closes_it_with_a_click()
    {
        using var app = Open(server);
        var clicks = Clicks(app);

        app.Host.Click("indexStealButton");
        app.Host.Type("Blocky");
        // Backspace takes off the last letter, which shows that the field handles editing keys as
        // well as text.
        app.Host.PressKey(Key.Backspace);

        Assert.Equal("Block", app.Text("stealInput").Text);
        Assert.True(app.Shown("stealPanel"));
        app.Host.Click(nameof(SceneManager.HideStealPanel));
        Assert.False(app.Shown("stealPanel"));
        Assert.False(app.Shown("waitingPanel"));
        // One click for opening the panel and one for cancelling; the keys add none.
        Assert.Equal(clicks + 2, Clicks(app));
    }

    [Fact]
    public void An_empty_field_sends_an_empty_name_and_not_its_placeholder()
    {
        using var app = Open(server);
        var c = app.Controller;

        Fetch(app, "");

        // The stored name must be empty; a placeholder taken for input would appear here.
        Assert.Equal("", c.Player.StolenName);
        Assert.True(app.Host.RunUntil(() => Done(app)));
        Assert.Contains(app.Log.Lines, l => l.Message == PlayerSkinFetch.UnknownPlayerMessage);
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system choose a free port. After Stop nothing listens on it, so a
        // connection is refused instead of left waiting.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
