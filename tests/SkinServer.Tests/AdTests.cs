/*
 * Exercises the skin server's ads routes over HTTP: the POST to ads/config, which answers with ads
 * per kind, and the GETs under ads/media. Many tests ask the fixture's open host; those that need
 * other content, start options, a private log or a stop start a host of their own. Ads pulls one
 * kind's list out of an answer, and AssertKind judges a kind against the demo's counts or against
 * the Own and Shared failures that the tests put into the switches. The open host's switches
 * outlive a test, so Dispose resets them after each test case. That works because xUnit creates a
 * new instance per case and runs the cases of one class one after another.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace SkinServer.Tests;

public sealed class AdTests(ServerFixture server) : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// The order counts: the demo test compares it with the property order of the answer, and the
    /// switches test pairs Kinds[i] with the i-th expected word.
    /// </summary>
    private static readonly string[] Kinds = ["banner", "interstitial", "rewarded"];
    /// <summary>
    /// Names and order must match the banner and interstitial lists of the demo content. AssertKind
    /// also takes the length, 5, as the full number of ads for those two kinds.
    /// </summary>
    private static readonly string[] DemoApps = ["Brick Racer", "Pixel Farm Tales", "Cavern Dash", "Sky Islands", "Tiny Town Builder"];
    /// <summary>
    /// Differs from Own in both code and text, so a check can tell which of two failures won when
    /// both are set.
    /// </summary>
    private static readonly AdFailure Shared = new(7, "Out of house ads");
    /// <summary>
    /// The quotes in the text have to be escaped in the JSON answer, so comparing the parsed
    /// description also proves that it survives the trip.
    /// </summary>
    private static readonly AdFailure Own = new(42, "Rewarded videos are off \"today\"");

    // The tests of this class share one host; none may leave a switch on for the next.
    public void Dispose() => server.Open.Ads.Reset();

    /// <summary>
    /// Follows every media address in the answer, since an answer can be well formed and still
    /// point at files that are absent, of another type or of another size.
    /// </summary>
    [Fact]
    public async Task Demo_answer_lists_the_promoted_apps_with_media_that_answer_in_their_type()
    {
        var answer = await server.AdsAsync(server.Open.BaseAddress);

        // EnumerateObject yields properties in document order, so this pins the names and their
        // order, and an additional property fails as well.
        Assert.Equal(Kinds, answer.EnumerateObject().Select(p => p.Name));
        // Built from the host's own address because the answer has to carry absolute addresses
        // that a client can fetch as they are.
        var mediaPrefix = new Uri(server.Open.BaseAddress, "ads/media/").AbsoluteUri;
        var banners = Ads(answer, "banner");
        Assert.Equal(DemoApps, banners.Select(b => b.GetProperty("appname").GetString()));
        foreach (var banner in banners)
        {
            // The exact field list is part of the contract: width and height belong to banners and
            // are absent from the interstitials checked below.
            Assert.Equal(["id", "appname", "store_url", "image_url", "width", "height"], banner.EnumerateObject().Select(p => p.Name));
            Assert.Equal(320, banner.GetProperty("width").GetInt32());
            Assert.Equal(50, banner.GetProperty("height").GetInt32());
            var image = await MediaAsync(banner.GetProperty("image_url").GetString()!, mediaPrefix, "image/png");
            // Decoding shows that the bytes really are an image of the announced 320x50, which the
            // status and content type can't prove.
            using var decoded = SKBitmap.Decode(image);
            Assert.Equal((320, 50), (decoded.Width, decoded.Height));
        }

        var interstitials = Ads(answer, "interstitial");
        Assert.Equal(DemoApps, interstitials.Select(i => i.GetProperty("appname").GetString()));
        foreach (var interstitial in interstitials)
        {
            Assert.Equal(["id", "appname", "store_url", "image_url"], interstitial.EnumerateObject().Select(p => p.Name));
            var image = await MediaAsync(interstitial.GetProperty("image_url").GetString()!, mediaPrefix, "image/jpeg");
            using var decoded = SKBitmap.Decode(image);
            // The answer gives no size for an interstitial, so only the landscape shape is
            // checked, on the decoded image.
            Assert.True(decoded.Width > decoded.Height);
        }

        // The generator tests need ffmpeg too, so the demo always has its one rewarded video here.
        var video = Assert.Single(Ads(answer, "rewarded"));
        Assert.Equal(["id", "appname", "store_url", "video_url", "reward_name", "reward_amount"], video.EnumerateObject().Select(p => p.Name));
        Assert.Contains(video.GetProperty("appname").GetString(), DemoApps);
        Assert.NotEmpty(video.GetProperty("reward_name").GetString()!);
        Assert.Equal(1, video.GetProperty("reward_amount").GetInt32());
        var bytes = await MediaAsync(video.GetProperty("video_url").GetString()!, mediaPrefix, "video/mp4");
        // An MP4 file opens with a box: four bytes of length, then four of type. Hence the type
        // "ftyp" is looked for at offset 4.
        Assert.Equal("ftyp", Encoding.ASCII.GetString(bytes, 4, 4));

        // Ids have to be unique across the kinds, not just within one: 5 banners, 1 video and 5
        // interstitials must give 11 distinct ids.
        var all = banners.Append(video).Concat(interstitials).ToList();
        Assert.Equal(all.Count, all.Select(a => a.GetProperty("id").GetString()).Distinct().Count());
        Assert.All(all, a => Assert.StartsWith("https://", a.GetProperty("store_url").GetString(), StringComparison.Ordinal));
        // GetProperty throws when a property is missing, so "error" has to be present and null,
        // not left out.
        Assert.All(Kinds, kind => Assert.Equal(JsonValueKind.Null, answer.GetProperty(kind).GetProperty("error").ValueKind));
    }

    [Fact]
    public async Task Rewarded_video_comes_in_ranges_as_a_player_streams_it()
    {
        var video = Assert.Single(Ads(await server.AdsAsync(server.Open.BaseAddress), "rewarded"));

        using var request = new HttpRequestMessage(HttpMethod.Get, video.GetProperty("video_url").GetString());
        // Both ends of a byte range are inclusive, so 0 to 99 asks for 100 bytes.
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(0, 99);
        using var part = await server.Http.SendAsync(request);

        // A server that ignores the Range header would answer 200 with the whole file; 206 shows
        // that the range was honoured.
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(100, (await part.Content.ReadAsByteArrayAsync()).Length);
    }

    /// <summary>
    /// Generates content of its own, because the fixture's demo content does include a rewarded
    /// video.
    /// </summary>
    [Fact]
    public async Task Without_ffmpeg_the_demo_has_banners_and_interstitials_but_no_rewarded_video()
    {
        using var folder = new TempFolder();
        DemoContent.GenerateSearching(folder.Path, folder.Sub("content"), 3, 1, null);
        await using var host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = folder.Sub("content"), Log = _ => { } });

        var answer = await server.AdsAsync(host.BaseAddress);

        Assert.Equal(5, Ads(answer, "banner").Count);
        Assert.Equal(5, Ads(answer, "interstitial").Count);
        // A kind without ads still has its empty list and a null error, so a client sees it as no
        // fill and not as a failure.
        Assert.Empty(Ads(answer, "rewarded"));
        Assert.Equal(JsonValueKind.Null, answer.GetProperty("rewarded").GetProperty("error").ValueKind);
    }

    // Expected per kind: "ads" (the demo's ads), "none" (no ads, no error), "shared" or "own" (that failure).
    public static TheoryData<string, Action<AdSwitches>, string, string, string> Switches => new()
    {
        { "no fill, every kind", s => s.NoFill = true, "none", "none", "none" },
        { "no fill, banners", s => s.Banner.NoFill = true, "none", "ads", "ads" },
        { "failure, every kind", s => s.Failure = Shared, "shared", "shared", "shared" },
        { "failure, rewarded", s => s.Rewarded.Failure = Own, "ads", "ads", "own" },
        { "a kind's failure before the shared one", s => { s.Failure = Shared; s.Interstitial.Failure = Own; }, "shared", "own", "shared" },
        { "failure before no fill", s => { s.NoFill = true; s.Banner.Failure = Own; }, "own", "none", "none" },
        { "one kind each", s => { s.Interstitial.NoFill = true; s.Rewarded.Failure = Own; }, "ads", "none", "own" },
        { "switched on and off again", s => { s.NoFill = true; s.Failure = Shared; s.NoFill = false; s.Failure = null; }, "ads", "ads", "ads" },
    };

    /// <summary>
    /// Each row sets switches, asks, resets and asks again. A failure beats no fill, and a kind's
    /// own failure beats the shared one. In "failure before no fill", NoFill is on for all kinds
    /// and Banner.Failure is Own, so the banner reports code 42 while the other two kinds come back
    /// empty without an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public async Task Switches_set_at_run_time_shape_every_later_answer_until_reset(string why, Action<AdSwitches> set, string banner, string interstitial, string rewarded)
    {
        set(server.Open.Ads);
        // Both answers are fetched before anything is asserted, so the reset is done even when the
        // switched answer turns out wrong.
        var switched = await server.AdsAsync(server.Open.BaseAddress);
        server.Open.Ads.Reset();
        var after = await server.AdsAsync(server.Open.BaseAddress);

        // Same order as Kinds, which the loop relies on.
        string[] expected = [banner, interstitial, rewarded];
        for (var i = 0; i < Kinds.Length; i++)
        {
            AssertKind(switched, Kinds[i], expected[i], why);
            AssertKind(after, Kinds[i], "ads", why + ", after the reset");
        }
    }

    [Fact]
    public async Task The_failure_status_answers_every_request_with_it_and_is_counted_until_switched_off()
    {
        // The host is shared and has answered other tests' requests, so the count is compared with
        // its value at the start and not with a fixed number.
        var answered = server.Open.Ads.Answered;
        server.Open.Ads.FailureStatus = 503;
        // Posts the form directly because the status of the raw response is what matters here, not
        // a parsed answer.
        using (var failed = await server.PostFormAsync(server.Open.BaseAddress, "ads/config", ("app_key", "demo-app-key")))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, failed.StatusCode);
        }

        server.Open.Ads.FailureStatus = null;
        var after = await server.AdsAsync(server.Open.BaseAddress);

        AssertKind(after, "interstitial", "ads");
        // Two requests were made, the one refused with 503 and the one after it, so a failed
        // answer counts too.
        Assert.Equal(answered + 2, server.Open.Ads.Answered);
        // The setter itself rejects 404, so an unsupported status surfaces at the assignment and
        // not in a later answer.
        Assert.Throws<ArgumentOutOfRangeException>(() => server.Open.Ads.FailureStatus = 404);
    }

    [Fact]
    public async Task Switches_set_at_start_come_from_the_options_and_the_host_changes_only_its_own_copy()
    {
        // The nested braces set members on the switch objects that the options already hold; they
        // don't assign new ones.
        var options = new SkinServerOptions
        {
            ContentFolder = server.Content,
            Log = _ => { },
            Ads = { Banner = { NoFill = true }, Rewarded = { Failure = Own } },
        };
        await using var host = await SkinServerHost.StartAsync(options);

        var atStart = await server.AdsAsync(host.BaseAddress);
        // Reset clears the switches that came from the options too; it doesn't go back to the
        // start values. The banner therefore turns from "none" to "ads" in the second answer.
        host.Ads.Reset();
        host.Ads.Interstitial.Failure = Shared;
        var changed = await server.AdsAsync(host.BaseAddress);

        AssertKind(atStart, "banner", "none");
        AssertKind(atStart, "interstitial", "ads");
        AssertKind(atStart, "rewarded", "own");
        AssertKind(changed, "banner", "ads");
        AssertKind(changed, "interstitial", "shared");
        AssertKind(changed, "rewarded", "ads");
        // Neither the reset nor the new interstitial failure may reach the caller's options: all
        // three still read as they were written above.
        Assert.True(options.Ads.Banner.NoFill);
        Assert.Equal(Own, options.Ads.Rewarded.Failure);
        Assert.Null(options.Ads.Interstitial.Failure);
    }

    [Fact]
    public async Task Slow_answer_is_held_while_other_routes_answer_and_goes_out_once_the_delay_is_lowered()
    {
        // int.MaxValue milliseconds is almost 25 days, so within the test the answer can only go
        // out because the delay is lowered. NoFill starts on so that switching it off during the
        // hold shows in the answer.
        await using var host = await SkinServerHost.StartAsync(new SkinServerOptions
        {
            ContentFolder = server.Content,
            Log = _ => { },
            Ads = { DelayMilliseconds = int.MaxValue, NoFill = true },
        });

        // Deliberately not awaited: the request has to stay open while the test goes on.
        var held = server.PostFormAsync(host, "ads/config", ("app_key", "k"));
        // Makes sure the request has reached the hold. Without this wait the switches could change
        // before the server looked at them, and the test would pass without holding anything.
        await WaitUntilAsync(() => host.Ads.HeldAnswers == 1);
        using (var media = await server.Http.GetAsync(new Uri(host.BaseAddress, "ads/media/brickracer_banner_320x50.png")))
        {
            Assert.Equal(HttpStatusCode.OK, media.StatusCode);
        }

        // The media request has been answered by now, so the held one blocks only itself.
        Assert.False(held.IsCompleted);
        // The switches are read when the hold ends, so a change made meanwhile is in the answer.
        host.Ads.NoFill = false;
        // Lowered last: this releases the answer, so NoFill has to be off already or the answer
        // could still go out empty.
        host.Ads.DelayMilliseconds = 0;
        using var response = await held;

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        AssertKind(document.RootElement, "banner", "ads");
        // The count has to fall again once an answer is out, or waiting for HeldAnswers == 1 would
        // mean nothing for a later request.
        Assert.Equal(0, host.Ads.HeldAnswers);
    }

    /// <summary>
    /// With a delay of almost 25 days, only the stop can end this request. The client has to get a
    /// proper response; a dropped connection would make awaiting the held task throw.
    /// </summary>
    [Fact]
    public async Task Stopping_the_server_ends_a_held_answer_at_once_with_503()
    {
        var host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = server.Content, Log = _ => { }, Ads = { DelayMilliseconds = int.MaxValue } });
        var held = server.PostFormAsync(host, "ads/config", ("app_key", "k"));
        // Stopping before the request is held would test a refused connection instead.
        await WaitUntilAsync(() => host.Ads.HeldAnswers == 1);

        await host.StopAsync();
        using var response = await held;

        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The key has to come exactly once, as a non-blank field of a form body. "+%09+" decodes to
    /// space, tab, space and counts as empty; a repeated field, a JSON body and a key given only in
    /// the query are refused as well. The open host takes any real key, so the 400 is about form
    /// and not about permission.
    /// </summary>
    [Theory]
    [InlineData("/ads/config", "app_key=", "application/x-www-form-urlencoded")]
    [InlineData("/ads/config", "app_key=+%09+", "application/x-www-form-urlencoded")]
    [InlineData("/ads/config", "appkey=abc", "application/x-www-form-urlencoded")]
    [InlineData("/ads/config", "", "application/x-www-form-urlencoded")]
    [InlineData("/ads/config", "app_key=a&app_key=b", "application/x-www-form-urlencoded")]
    [InlineData("/ads/config", "{\"app_key\":\"abc\"}", "application/json")]
    [InlineData("/ads/config?app_key=abc", "", "application/x-www-form-urlencoded")]
    public async Task Missing_or_empty_app_key_is_a_bad_request_with_a_text(string target, string body, string contentType)
    {
        var (status, text) = await RawHttp.SendAsync(server.Open.BaseAddress, "POST", target, body, contentType);

        Assert.Equal(400, status);
        Assert.NotEmpty(text);
    }

    /// <summary>
    /// Covers absent names, the empty name, hidden files and ways to climb out of the media folder:
    /// plain, percent-encoded and with backslashes. Several rows aim at ads.json or catalogue.json,
    /// so a 404 there can't be put down to a made-up file name.
    /// </summary>
    [Theory]
    [InlineData("/ads/media/missing.png")]
    [InlineData("/ads/media/brickracer_banner.jpg")]
    [InlineData("/ads/media/..%2Fads.json")]
    [InlineData("/ads/media/%2E%2E%2F%2E%2E%2Fcatalogue.json")]
    [InlineData("/ads/media/../ads.json")]
    [InlineData("/ads/media/..")]
    [InlineData("/ads/media/.hidden")]
    [InlineData("/ads/media/%2Fetc%2Fpasswd")]
    [InlineData("/ads/media/..%5C..%5Ccatalogue.json")]
    [InlineData("/ads/media/")]
    public async Task Unknown_or_outside_media_names_are_404_with_a_text(string target)
    {
        // The file has to exist, or the ".hidden" row would get its 404 merely because nothing is
        // there. Each row writes the same three bytes again, so the order of rows doesn't matter.
        await File.WriteAllBytesAsync(Path.Combine(server.Content, "ads", "media", ".hidden"), [1, 2, 3]);

        // Takes the target as a plain string. A Uri folds ".." segments while it is being built,
        // so through HttpClient the "/ads/media/../ads.json" row would ask for another path.
        var (status, body) = await RawHttp.SendAsync(server.Open.BaseAddress, "GET", target);

        Assert.True(status == 404, $"{target}: {status}");
        Assert.NotEmpty(body);
    }

    /// <summary>
    /// Covers how stored entries become answer entries, and how the key list is matched.
    /// </summary>
    [Fact]
    public async Task Ads_file_with_app_keys_serves_only_those_keys_and_sends_its_entries_in_the_answers_form()
    {
        using var folder = new TempFolder();
        // Each entry drives one rule: b1 names a local file, b2 has an absolute image address and
        // a store address that isn't a web one, b3 has no image, and the rewarded entry has a
        // numeric id, a space in its file name and no reward fields.
        await WriteAdsFileAsync(folder, """
            {"app_keys": ["key-a", "key-b"],
             "banner": [
               {"id": "b1", "appname": "A", "store_url": "https://store.example.org/a", "image": "a.png"},
               {"id": "b2", "appname": "B", "store_url": "javascript:alert(1)", "image": "https://cdn.example.org/b.png"},
               {"id": "b3", "appname": "No image", "store_url": "https://store.example.org/c"}],
             "rewarded": [{"id": 7, "appname": "R", "store_url": "http://store.example.org/r", "video": "r v.mp4"}]}
            """);
        await using var host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = folder.Path, Log = _ => { } });

        // Asks with the second key of the list, so a match on the first one alone wouldn't do.
        var answer = await server.AdsAsync(host.BaseAddress, "key-b");

        var banners = Ads(answer, "banner");
        // b3 is left out because it has no image to show; its neighbours are unaffected.
        Assert.Equal(["b1", "b2"], banners.Select(b => b.GetProperty("id").GetString()));
        Assert.Equal(new Uri(host.BaseAddress, "ads/media/a.png").AbsoluteUri, banners[0].GetProperty("image_url").GetString());
        Assert.Equal("https://store.example.org/a", banners[0].GetProperty("store_url").GetString());
        Assert.Equal("https://cdn.example.org/b.png", banners[1].GetProperty("image_url").GetString());
        // The javascript: address is replaced by an empty text, but the ad itself is still served.
        Assert.Equal("", banners[1].GetProperty("store_url").GetString());
        Assert.Empty(Ads(answer, "interstitial"));
        var rewarded = Assert.Single(Ads(answer, "rewarded"));
        // The id is the number 7 in the file and the text "7" in the answer, so clients can rely
        // on one type.
        Assert.Equal("7", rewarded.GetProperty("id").GetString());
        // The local name "r v.mp4" becomes an absolute address under ads/media/ with its space
        // escaped as %20.
        Assert.Equal(new Uri(host.BaseAddress, "ads/media/r%20v.mp4").AbsoluteUri, rewarded.GetProperty("video_url").GetString());
        // The file gives no amount, so 1 is filled in.
        Assert.Equal(1, rewarded.GetProperty("reward_amount").GetInt32());
        // Keys match whole and exactly: an unlisted key, other letter case, a leading space and
        // both keys joined by a comma are all refused.
        foreach (var key in new[] { "key-c", "KEY-A", " key-a", "key-a,key-b" })
        {
            using var refused = await server.PostFormAsync(host, "ads/config", ("app_key", key));
            Assert.True(refused.StatusCode == HttpStatusCode.Forbidden, $"{key}: {refused.StatusCode}");
            Assert.Equal("text/plain", refused.Content.Headers.ContentType?.MediaType);
            Assert.NotEmpty(await refused.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// Covers text that isn't JSON, a root that isn't an object, a kind that isn't a list, an entry
    /// that isn't an object, keys that aren't a list of texts, and a cut-off object. A wrong shape
    /// fails the whole request, unlike an entry without an image, which is just dropped. An
    /// operator thus sees a broken file instead of mistaking it for no fill.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"banner\": {}}")]
    [InlineData("{\"banner\": [\"a.png\"]}")]
    [InlineData("{\"app_keys\": \"key-a\"}")]
    [InlineData("{\"app_keys\": [1]}")]
    [InlineData("{\"banner\": []")]
    public async Task Ads_file_that_is_not_valid_is_a_server_error_with_a_text_and_not_an_empty_fill(string stored)
    {
        using var folder = new TempFolder();
        await WriteAdsFileAsync(folder, stored);
        await using var host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = folder.Path, Log = _ => { } });

        using var response = await server.PostFormAsync(host, "ads/config", ("app_key", "k"));

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Without a file there is no key list either, so an arbitrary key is accepted and each kind
    /// comes back empty without an error.
    /// </summary>
    [Fact]
    public async Task Folder_without_an_ads_file_has_no_ad_of_any_kind_for_any_key()
    {
        using var empty = new TempFolder();
        await using var host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = empty.Path, Log = _ => { } });

        var answer = await server.AdsAsync(host.BaseAddress, "whatever");

        Assert.All(Kinds, kind => AssertKind(answer, kind, "none"));
    }

    [Fact]
    public async Task Log_has_one_line_per_ads_request_and_never_the_app_key()
    {
        // A concurrent queue, since log lines may be enqueued on another thread than the test's;
        // it also keeps their order for the check of the last line.
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        const string key = "secret-app-key";
        // Uses its own host and log, so exactly the four requests below are counted. They are a
        // normal one, one with the key in the query as well, one with an empty key and one for
        // media.
        await using (var host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = server.Content, Log = log.Enqueue }))
        {
            await server.AdsAsync(host.BaseAddress, key);
            (await server.PostFormAsync(host, "ads/config?app_key=" + key, ("app_key", key))).Dispose();
            (await server.PostFormAsync(host, "ads/config", ("app_key", ""))).Dispose();
            (await server.Http.GetAsync(new Uri(host.BaseAddress, "ads/media/brickracer_banner_320x50.png"))).Dispose();
        }

        // Stopping the host flushed its log.
        Assert.Equal(4, log.Count);
        // The status follows the path directly, also for the request that had a query, so the
        // query string with the key isn't logged.
        Assert.Equal(2, log.Count(l => l.StartsWith("POST /ads/config 200 ", StringComparison.Ordinal)));
        Assert.Single(log, l => l.StartsWith("POST /ads/config 400 ", StringComparison.Ordinal));
        // The requests were awaited one by one, so the media request is the last line.
        Assert.Matches(@"^GET /ads/media/brickracer_banner_320x50\.png 200 \d+\.\d ms$", log.Last());
        // Looks for a part of the key in any letter case, so a shortened or re-cased key would be
        // caught too.
        Assert.DoesNotContain(log, l => l.Contains("secret", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Imitates older content by generating a full set and deleting its ads folder.
    /// </summary>
    [Fact]
    public void Content_written_before_house_ads_gets_the_same_ones_added_and_nothing_else_changes()
    {
        using var folder = new TempFolder();
        var content = folder.Sub("content");
        DemoContent.Generate(content, 3, 5);
        var ads = Path.Combine(content, "ads");
        // Files reads the bytes into memory, which is what allows a comparison after the folder is
        // deleted.
        var written = Files(ads);
        var catalogue = File.ReadAllBytes(Path.Combine(content, "catalogue.json"));
        Directory.Delete(ads, recursive: true);

        // The first call reports that it added something; the second finds everything in place and
        // reports false.
        Assert.True(DemoContent.EnsureGenerated(content));
        Assert.False(DemoContent.EnsureGenerated(content));

        var added = Files(ads);
        Assert.Equal(written.Keys.Order(), added.Keys.Order());
        // Byte for byte equal, so generating the ads again has to give identical output, encoded
        // media included.
        Assert.All(written, file => Assert.True(file.Value.SequenceEqual(added[file.Key]), $"{file.Key} differs"));
        Assert.Equal(catalogue, File.ReadAllBytes(Path.Combine(content, "catalogue.json")));
        Assert.Equal(3, Directory.GetFiles(Path.Combine(content, "skins")).Length);
    }

    /// <summary>
    /// Throws when the kind or its "ads" list is missing, so callers also check that the list is
    /// present when it is empty or comes with an error.
    /// </summary>
    private static List<JsonElement> Ads(JsonElement answer, string kind) => [.. answer.GetProperty(kind).GetProperty("ads").EnumerateArray()];

    /// <summary>
    /// Checks one kind against an expected word from the switches table. "own" for rewarded, for
    /// instance, demands an empty list and an error with code 42 and Own's text. Words other than
    /// "ads", "none" and "own" are checked as the shared failure.
    /// </summary>
    private static void AssertKind(JsonElement answer, string kind, string expected, string why = "")
    {
        var ads = Ads(answer, kind);
        var error = answer.GetProperty(kind).GetProperty("error");
        // Carries the kind's raw JSON, so a failed row shows what the server really sent.
        var context = $"{why}: {kind} {answer.GetProperty(kind)}";
        switch (expected)
        {
            case "ads":
                // The demo has one rewarded video, but one ad per promoted app in the other kinds.
                Assert.True(ads.Count == (kind == "rewarded" ? 1 : DemoApps.Length), context);
                Assert.True(error.ValueKind == JsonValueKind.Null, context);
                break;
            case "none":
                Assert.True(ads.Count == 0 && error.ValueKind == JsonValueKind.Null, context);
                break;
            default:
                var failure = expected == "own" ? Own : Shared;
                Assert.True(ads.Count == 0, context);
                // A failure consists of exactly these two fields, in this order.
                Assert.Equal(["code", "description"], error.EnumerateObject().Select(p => p.Name));
                Assert.True(error.GetProperty("code").GetInt32() == failure.Code, context);
                Assert.True(error.GetProperty("description").GetString() == failure.Description, context);
                break;
        }
    }

    /// <summary>
    /// Fetches a medium the way a client would and returns its bytes for closer checks. The prefix
    /// is tested before the request, so an address that leads off the host fails without being
    /// called.
    /// </summary>
    private async Task<byte[]> MediaAsync(string address, string mediaPrefix, string type)
    {
        Assert.StartsWith(mediaPrefix, address, StringComparison.Ordinal);
        using var response = await server.Http.GetAsync(new Uri(address));
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{address}: {response.StatusCode}");
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsByteArrayAsync();
    }

    /// <summary>
    /// Stores the text unchecked, so tests can also write broken files. The callers do this before
    /// they start a host on the folder.
    /// </summary>
    private static async Task WriteAdsFileAsync(TempFolder folder, string text)
    {
        Directory.CreateDirectory(Path.Combine(folder.Path, "ads"));
        await File.WriteAllTextAsync(Path.Combine(folder.Path, "ads", "ads.json"), text);
    }

    /// <summary>
    /// Polling ends with false when the condition doesn't come true in time, and the assertion
    /// turns that into a failure instead of letting the test run on.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition) =>
        Assert.True(await Poll.UntilAsync(condition), "the condition never came true");

    /// <summary>
    /// Keys are paths relative to the root, so two snapshots of a folder can be matched file by
    /// file.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);
}
