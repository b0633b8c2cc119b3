/*
 * Runs the SDK root on a headless host against a loopback catalogue server and checks its fetch:
 * which catalogue texts are accepted, which media are requested and in what order, when
 * OnDataArrive is raised, and which files end up in the data folder. A test first prepares the
 * server's answers and any files already cached, then builds a PromoHost over that folder and runs
 * it until the catalogue arrives. Arrival comes before the downloads finish, so tests that need
 * media run on until a flag or log line appears. The checks then read the entries, the log, the
 * recorded requests and the folder.
 */
using System.Collections.Concurrent;
using System.Text;
using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;
using SkinServer;

namespace SkinBrowser.Tests.Promo;

/// <summary>
/// The SDK root is reached through the static KestrelSdkManager.Instance and raises a static event,
/// so classes that build one share this collection, which xUnit does not run in parallel.
/// </summary>
[Collection("Scene")]
public sealed class CrossPromoFetchTests
{
    /// <summary>
    /// A decodable picture, because the cache refuses bytes that are not an image; half of it also
    /// serves as the truncated download.
    /// </summary>
    private static readonly byte[] Jpeg = ImageCodec.EncodeJpeg(Picture(64, 32), 90);
    /// <summary>
    /// Served and cached under ".jpg" names, so a byte comparison shows that the content is kept
    /// without conversion.
    /// </summary>
    private static readonly byte[] Png = ImageCodec.EncodePng(Picture(32, 32));

    /// <summary>
    /// Two hosts run one after the other over the same folder. The first must download 5 apps × 3
    /// media; the second must find them all on disk and have them flagged by the time the event is
    /// raised.
    /// </summary>
    [Fact]
    public async Task The_demo_catalogue_is_cached_whole_and_a_second_run_flags_it_without_a_download()
    {
        var requests = new ConcurrentQueue<string>();
        await using var server = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = DemoServer.ContentFolder, Log = requests.Enqueue });
        var url = server.BaseAddress + SkinServerPaths.PromoCatalogue;
        using var folder = new PromoFolder();

        // The block disposes the first host before the second is built, so files on disk are all
        // that passes between them.
        using (var first = new PromoHost(url, folder.Path))
        {
            first.RunUntilArrived();
            // The catalogue counts as arrived while media are still downloading, hence this second
            // wait for the flags.
            Assert.True(first.RunUntil(() => first.Entries.All(e => e.isVideoDownloaded && e.isBannerDownloaded && e.isIconDownloaded)), first.Dump());
            Assert.Equal(["Brick Racer", "Pixel Farm Tales", "Cavern Dash", "Sky Islands", "Tiny Town Builder"], first.Entries.Select(e => e.appname));
            // A cached name is the entry's appname, the medium's own name and a fixed extension,
            // joined without a separator: "Brick Racer" + "video" + ".mp4".
            Assert.True(File.Exists(folder.File("Brick Racervideo.mp4")));
            Assert.True(File.Exists(folder.File("Cavern Dashicon.jpg")));
            // The one icon that the demo serves as PNG is kept under its ".jpg" name, bytes as they came.
            Assert.Equal(File.ReadAllBytes(Path.Combine(DemoServer.ContentFolder, "promo", "media", "caverndash_icon.jpg")), File.ReadAllBytes(folder.File("Cavern Dashicon.jpg")));
            Assert.True(first.Logged("All Data arrives sucessfully"));
            Assert.True(first.Logged(" video Path : " + folder.File("Brick Racervideo.mp4")));
        }
        Assert.Equal(15, requests.Count(r => r.StartsWith("GET /promo/media/", StringComparison.Ordinal)));
        // No temporary file may be left once the media have their final names.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp", SearchOption.AllDirectories));

        // Cleared after the first host is gone, so the counts below cover the second run alone.
        requests.Clear();
        using var second = new PromoHost(url, folder.Path);
        // Stays null if the event is never raised, which tells that case apart from an event that
        // saw no flags.
        bool[]? atEvent = null;
        // The flags are copied inside the handler, because a look after the run could not tell
        // whether they were set before or after the event.
        PromoHost.WhileListening(() => atEvent = [.. second.Entries.Select(e => e.isVideoDownloaded && e.isBannerDownloaded && e.isIconDownloaded)], second.RunUntilArrived);
        Assert.NotNull(atEvent);
        Assert.Equal([true, true, true, true, true], atEvent);
        // Gives a late download some frames to show up before its absence is checked.
        second.Host.Frames(10);
        Assert.DoesNotContain(requests, r => r.StartsWith("GET /promo/media/", StringComparison.Ordinal));
        Assert.True(second.Logged("video is available " + folder.File("Sky Islandsvideo.mp4")));
        Assert.Equal(1, requests.Count(r => r.StartsWith("POST /promo/catalogue", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Cached entries are flagged before the event only up to the first one that needs a download.
    /// With A and C on disk the event sees true, false, false, and C waits behind B although its
    /// file is there.
    /// </summary>
    [Fact]
    public void With_A_and_C_cached_the_event_sees_only_A_and_C_is_flagged_without_a_request_right_after_B()
    {
        using var server = new PromoResponder();
        server.Catalogue = PromoResponder.Document(server.Entry("A"), server.Entry("B"), server.Entry("C"));
        server.Media["B_video.mp4"] = PromoResponder.Mp4Like();
        // Held before the host starts, so B's answer cannot arrive ahead of the event's snapshot.
        server.Hold("B_video.mp4");
        using var folder = new PromoFolder();
        File.WriteAllBytes(folder.File("Avideo.mp4"), PromoResponder.Mp4Like());
        File.WriteAllBytes(folder.File("Cvideo.mp4"), PromoResponder.Mp4Like());
        using var app = new PromoHost(server.CatalogueUrl, folder.Path, banners: false, icons: false);

        bool[]? atEvent = null;
        PromoHost.WhileListening(() => atEvent = [.. app.Entries.Select(e => e.isVideoDownloaded)], app.RunUntilArrived);
        Assert.NotNull(atEvent);
        Assert.Equal([true, false, false], atEvent);
        Assert.True(app.Logged("video is downloading" + server.MediaUrl("B_video.mp4")));
        // The request has reached the server but its answer is still held, so the time taken next
        // is a lower bound for when B can be written.
        Assert.True(app.RunUntil(() => server.MediaRequested.Contains("B_video.mp4")));

        var released = app.Host.Clock.Time;
        server.Release("B_video.mp4");
        // Remembers an ordering that may last only briefly: the condition below samples both flags
        // each time it is evaluated, and |= keeps a true once seen.
        var cBeforeB = false;
        Assert.True(app.Host.RunUntil(() =>
        {
            cBeforeB |= app.Entries[2].isVideoDownloaded && !app.Entries[1].isVideoDownloaded;
            return app.Entries[1].isVideoDownloaded;
        }), app.Dump());
        Assert.False(cBeforeB, "C was flagged before B.");
        Assert.True(app.Entries[2].isVideoDownloaded, "C was not flagged in the frame that flagged B.");
        // Measured on the host's clock from the release, at least one second must pass before B's
        // flag.
        Assert.True(app.Host.Clock.Time - released >= 1f, "B was flagged before the second after its video was written.");
        Assert.Equal(["B_video.mp4"], server.MediaRequested);
    }

    /// <summary>
    /// Pairs of a label, used in failure messages, and a response body. The escaped-quote row is
    /// valid JSON as sent, but the step that strips backslashes before quotes turns "Say \"hi\""
    /// into "Say "hi"", which no longer parses.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "Data Not Found!", """{"status":false,"message":"Data Not Found!","data":[]}""" },
        { "escaped quote inside a value", """{"status":true,"message":"x","data":[{"appname":"Say \"hi\""}]}""" },
        { "not JSON", "<html><body>Bad gateway</body></html>" },
        { "nothing", "" },
        { "JSON null", "null" },
        { "bad escape", """{"message":"\q"}""" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_catalogue_that_is_not_accepted_raises_no_event_and_starts_no_download(string why, string body)
    {
        using var server = new PromoResponder { Catalogue = body };
        using var folder = new PromoFolder();
        using var app = new PromoHost(server.CatalogueUrl, folder.Path);
        var raised = PromoHost.CountingEvents(() =>
        {
            // Waiting for the request alone would be too early to show that nothing follows, so
            // the clock must also pass two seconds, and 30 more frames are run.
            Assert.True(app.RunUntil(() => server.Requests.Count > 0 && app.Host.Clock.Time > 2), why);
            app.Host.Frames(30);
        });
        Assert.False(app.Sdk.isCrossPromoDataArrived, why);
        Assert.Equal(0, raised);
        // The one request is the catalogue post itself, so no media were asked for.
        Assert.Single(server.Requests);
        if (why == "Data Not Found!")
        {
            // The document is kept, though not accepted.
            Assert.Equal("Data Not Found!", app.Sdk.crossPromoAssetsRoot?.message);
        }
    }

    /// <summary>
    /// A status that is absent, a different message and a null or absent list do not cause refusal;
    /// compare the first refused body, which says status false.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        { "empty list", """{"status":true,"message":"Data Found!","data":[]}""" },
        { "no message, no list", """{"status":true}""" },
        { "list of null", """{"message":"other","data":null}""" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void A_document_without_entries_is_accepted_with_an_empty_list(string why, string body)
    {
        using var server = new PromoResponder { Catalogue = body };
        using var folder = new PromoFolder();
        using var app = new PromoHost(server.CatalogueUrl, folder.Path);
        var raised = PromoHost.CountingEvents(() =>
        {
            app.RunUntilArrived();
            app.Host.Frames(30);
        });
        // An empty catalogue still raises the event, exactly once, so listeners learn that the
        // fetch is over.
        Assert.Equal(1, raised);
        Assert.Empty(app.Entries);
        Assert.Single(server.Requests);
        Assert.True(app.Logged("data "), why);
    }

    /// <summary>
    /// Covers a body sent as the inside of a JSON string literal, where {"id" arrives as {\"id\"
    /// and each slash as \/.
    /// </summary>
    [Fact]
    public void A_body_whose_every_quote_is_escaped_parses_after_the_unescape_step()
    {
        using var server = new PromoResponder();
        var document = PromoResponder.Document(server.Entry("A"));
        server.Catalogue = document.Replace("\"", "\\\"", StringComparison.Ordinal).Replace("/", "\\/", StringComparison.Ordinal);
        using var folder = new PromoFolder();
        using var app = new PromoHost(server.CatalogueUrl, folder.Path);
        app.RunUntilArrived();
        Assert.Equal("A", app.Entries.Single().appname);
        Assert.Equal(server.MediaUrl("A_icon.jpg"), app.Entries[0].appiconurl);
        // The logged text equals the document before escaping, so the step restores quotes and
        // slashes and changes nothing else.
        Assert.True(app.Logged("data1 " + document));
    }

    /// <summary>
    /// The category goes out as a form field, so "a b&amp;c" becomes a+b%26c: the blank turns into
    /// a plus, and the ampersand is escaped lest it end the value.
    /// </summary>
    [Fact]
    public void The_request_posts_the_category_and_the_flags_of_the_document_are_ignored()
    {
        using var server = new PromoResponder();
        var entry = server.Entry("A");
        // Plants three true flags in front of appname. With all media switched off below, a true
        // flag could only have come from the document.
        server.Catalogue = PromoResponder.Document(entry).Replace("\"appname\"", "\"isVideoDownloaded\":true,\"isBannerDownloaded\":true,\"isIconDownloaded\":true,\"appname\"",
            StringComparison.Ordinal);
        using var folder = new PromoFolder();
        using var app = new PromoHost(server.CatalogueUrl, folder.Path, video: false, banners: false, icons: false, categoryId: "a b&c");
        app.RunUntilArrived();
        var post = server.Requests.Single();
        Assert.Equal("POST", post.Method);
        Assert.Equal("cat_id=a+b%26c", Encoding.ASCII.GetString(post.Body));
        var parsed = app.Entries.Single();
        Assert.False(parsed.isVideoDownloaded || parsed.isBannerDownloaded || parsed.isIconDownloaded);
    }

    /// <summary>
    /// The entries are walked in the order A, M, A, Z. The second A finds the file the first one
    /// cached, and M's 404 must not stop the walk before Z.
    /// </summary>
    [Fact]
    public void Entries_that_share_a_file_make_one_request_and_a_failed_request_moves_on_to_the_next_entry()
    {
        using var server = new PromoResponder();
        var a = server.Entry("A");
        var twin = server.Entry("A");
        var missing = server.Entry("M");
        var last = server.Entry("Z");
        server.Catalogue = PromoResponder.Document(a, missing, twin, last);
        server.Media["A_banner.jpg"] = Jpeg;
        server.Media["Z_banner.jpg"] = Png;
        using var folder = new PromoFolder();
        using var app = new PromoHost(server.CatalogueUrl, folder.Path, video: false, icons: false);
        app.RunUntilArrived();
        // Z is last, so its flag shows that the walk has passed the failed entry and the twin.
        Assert.True(app.RunUntil(() => app.Entries[3].isBannerDownloaded), app.Dump());
        Assert.Equal([true, false, true, true], app.Entries.Select(e => e.isBannerDownloaded));
        Assert.Equal(["A_banner.jpg", "M_banner.jpg", "Z_banner.jpg"], server.MediaRequested);
        Assert.True(app.Logged("HTTP/1.1 404 Not Found"));
        Assert.False(File.Exists(folder.File("Mbanner.jpg")));
        Assert.Equal(Png, File.ReadAllBytes(folder.File("Zbanner.jpg")));
    }

    /// <summary>
    /// One entry for each way a download is refused: a page instead of a video, a page instead of a
    /// picture, a file address, a body over the limit and a cut-off picture.
    /// </summary>
    [Fact]
    public void A_body_that_is_not_the_medium_or_comes_from_a_local_address_is_never_cached()
    {
        using var server = new PromoResponder();
        using var folder = new PromoFolder();
        var local = folder.File("secret.jpg");
        // A valid JPEG, so its content gives no ground for refusal and the file scheme has to be
        // the reason.
        File.WriteAllBytes(local, Jpeg);
        var notVideo = server.Entry("V");
        var notImage = server.Entry("I");
        var localFile = server.Entry("L");
        localFile["appbannerurl"] = "file://" + local;
        var huge = server.Entry("H");
        server.Media["V_video.mp4"] = Encoding.UTF8.GetBytes("<html>Not found</html>");
        server.Media["I_banner.jpg"] = Encoding.UTF8.GetBytes("<html>Error 500</html>");
        // One byte more than the image limit, so the test follows the limit when it is changed.
        server.Media["H_banner.jpg"] = new byte[(int)new ResponseLimits().Image + 1];
        // The first half still begins like a JPEG, so a look at the leading bytes alone would
        // accept it.
        server.Media["T_banner.jpg"] = Jpeg[..(Jpeg.Length / 2)];
        var truncated = server.Entry("T");
        server.Catalogue = PromoResponder.Document(notVideo, notImage, localFile, huge, truncated);
        using var app = new PromoHost(server.CatalogueUrl, folder.Path, icons: false);
        app.RunUntilArrived();
        // These lines are logged once per entry even when nothing was cached, so five of each mean
        // that both walks have ended.
        Assert.True(app.RunUntil(() => app.Count("Banner is downloaded") == 5 && app.Count("video is downloaded") == 5), app.Dump());
        Assert.All(app.Entries, e => Assert.False(e.isVideoDownloaded || e.isBannerDownloaded));
        // The test's own file is all that remains, so refused bodies leave neither a final nor a
        // partial file.
        Assert.Equal(["secret.jpg"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Assert.True(app.Logged("Unsupported URL scheme: file"));
        Assert.Contains(app.Log.Lines, l => l.Message.StartsWith("Not cached, " + server.MediaUrl("V_video.mp4"), StringComparison.Ordinal));
    }

    /// <summary>
    /// An appname and an appiconname per row, which joined would climb out of the folder, name a
    /// subfolder, hold a line break or exceed common file name limits.
    /// </summary>
    public static TheoryData<string, string> UnsafeNames => new()
    {
        { "../../escape", "x" },
        { "sub/dir", "x" },
        { "back\\\\slash", "x" },
        { "line\nbreak", "x" },
        { "", "" },
        { new string('n', 300), "x" },
        { "..", "" },
    };

    [Theory]
    [MemberData(nameof(UnsafeNames))]
    public void A_name_that_is_not_a_plain_file_name_is_cached_under_a_derived_name_inside_the_data_folder(string appname, string part)
    {
        using var server = new PromoResponder();
        var entry = server.Entry("A");
        entry["appname"] = appname;
        entry["appiconname"] = part;
        // Shares the names but points at an address with no media behind it, so the twin can be
        // flagged only by finding the first entry's file.
        var twin = new Dictionary<string, string>(entry) { ["appiconurl"] = server.MediaUrl("other.jpg") };
        server.Media["A_icon.jpg"] = Png;
        server.Catalogue = PromoResponder.Document(entry, twin);
        using var folder = new PromoFolder();
        using var app = new PromoHost(server.CatalogueUrl, folder.Path, video: false, banners: false);
        app.RunUntilArrived();
        Assert.True(app.RunUntil(() => app.Entries[1].isIconDownloaded), app.Dump());
        var name = CrossPromoCache.FileName(app.Entries[0], CrossPromoMedium.Icon);
        // The derived name has a fixed length, 6 + 64 + 4 = 74 characters, so even the 300-letter
        // appname fits.
        Assert.Matches("^promo-[0-9a-f]{64}\\.jpg$", name);
        // Lists directories as well as files, so a subfolder made for "sub/dir" would fail the
        // check.
        Assert.Equal([name], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
        Assert.Equal(Png, File.ReadAllBytes(folder.File(name)));
        Assert.Equal(["A_icon.jpg"], server.MediaRequested);
    }

    [Fact]
    public void A_cache_name_that_is_a_link_out_of_the_data_folder_is_neither_read_nor_written()
    {
        using var server = new PromoResponder();
        using var outside = new PromoFolder();
        using var folder = new PromoFolder();
        // The link's target does not exist yet, so a write that followed the link would create it
        // and be seen below.
        File.CreateSymbolicLink(folder.File("Aicon.jpg"), outside.File("target.jpg"));
        server.Media["A_icon.jpg"] = Png;
        server.Catalogue = PromoResponder.Document(server.Entry("A"));
        using var app = new PromoHost(server.CatalogueUrl, folder.Path, video: false, banners: false);
        app.RunUntilArrived();
        app.Host.Frames(30);
        Assert.False(app.Entries[0].isIconDownloaded);
        Assert.False(File.Exists(outside.File("target.jpg")));
        // The name is refused before the download, not just when the file would be written.
        Assert.Empty(server.MediaRequested);
    }

    /// <summary>
    /// Covers two failures: a server that accepts the request and stays silent, and an address
    /// where the connection fails. In the first the fetch is still pending after 120 frames; in the
    /// second it ends with a log line.
    /// </summary>
    [Fact]
    public void A_server_that_is_down_or_never_answers_leaves_the_app_going_without_a_catalogue()
    {
        using var silent = new LoopbackResponder(_ => null);
        using var folder = new PromoFolder();
        using (var app = new PromoHost(silent.Url("/catalogue"), folder.Path))
        {
            app.Host.Frames(120);
            Assert.False(app.Sdk.isCrossPromoDataArrived);
            Assert.True(app.Logged("IEGetCrossPromoData "));
        }
        using var down = new PromoHost("http://127.0.0.1:1/catalogue", folder.Path);
        Assert.True(down.RunUntil(() => down.Log.Lines.Any(l => l.Message.StartsWith("USer Craetion failed : ", StringComparison.Ordinal))), down.Dump());
        Assert.False(down.Sdk.isCrossPromoDataArrived);
        Assert.Null(down.Sdk.crossPromoAssetsRoot);
    }

    [Fact]
    public void A_large_catalogue_is_accepted_whole()
    {
        using var server = new PromoResponder();
        var entries = Enumerable.Range(0, 600).Select(i => server.Entry("App" + i)).ToArray();
        server.Catalogue = PromoResponder.Document(entries);
        // Guards the test's own premise: 600 entries must average over 333 characters, or the body
        // would not be large.
        Assert.True(server.Catalogue.Length > 200_000);
        using var folder = new PromoFolder();
        using var app = new PromoHost(server.CatalogueUrl, folder.Path, video: false, banners: false, icons: false);
        app.RunUntilArrived();
        Assert.Equal(600, app.Entries.Count);
        Assert.Equal("App599", app.Entries[^1].appname);
    }

    /// <summary>
    /// Colours vary with position. The factor 4 keeps a width of 64 within a byte, since 63 × 4 =
    /// 252; larger pictures would wrap around.
    /// </summary>
    private static PixelImage Picture(int width, int height)
    {
        var image = new PixelImage(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                image.SetPixel(x, y, new Rgba32((byte)(x * 4), (byte)(y * 4), 128, 255));
            }
        }
        return image;
    }
}
