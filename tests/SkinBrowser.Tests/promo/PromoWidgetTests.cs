/*
 * Checks the promotion widgets one at a time: the video, the banner, the list of apps and the
 * bring-to-front helper. Most tests give the SDK root no catalogue address and pass in entries
 * through Arrive, so that the flags and the files in the folder are entirely the test's choice.
 * Widgets are made while the scene is built, activated by the test, and shown again with Reshow,
 * which makes them choose or rebuild anew. Files have to be in the folder before a widget reads
 * them, since a flag only claims that they exist.
 */
using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;
using static SkinBrowser.Tests.Promo.PromoWidgets;

namespace SkinBrowser.Tests.Promo;

/// <summary>
/// Widgets subscribe to the static OnDataArrive, so an event raised by a test running at the same
/// time would reach the widgets of this one.
/// </summary>
[Collection("Scene")]
public sealed class PromoWidgetTests : IDisposable
{
    /// <summary>
    /// The two pictures differ in size, 40 × 20 and 30 × 30, so a widget's image size tells which
    /// file it loaded.
    /// </summary>
    private static readonly byte[] Jpeg = ImageCodec.EncodeJpeg(new PixelImage(40, 20), 90);
    private static readonly byte[] Png = ImageCodec.EncodePng(new PixelImage(30, 30));

    /// <summary>
    /// xUnit creates a new instance per test, so no test sees files cached by another.
    /// </summary>
    private readonly PromoFolder _folder = new();

    /// <summary>
    /// Runs after the test method has disposed its host, so the app has stopped using the folder
    /// when it is deleted.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    /// <summary>A root whose own fetch has nowhere to go, so that the test alone decides what the catalogue is.</summary>
    private PromoHost NewApp(Action<Scene> widgets) => new("", _folder.Path, widgets);

    /// <summary>
    /// With 2 and 5 cached, the choice moves from 2 to 5 and from 5 to 2. A sole candidate is
    /// repeated, and without candidates the result is -1.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 2, 5 }, 5)]
    [InlineData(5, new[] { 2, 5 }, 2)]
    [InlineData(2, new[] { 2 }, 2)]
    [InlineData(-1, new int[0], -1)]
    public void The_video_choice_never_repeats_the_one_shown_last_while_there_is_another(int shownLast, int[] cached, int expected)
    {
        KrCrosspromo? widget = null;
        using var app = NewApp(scene => widget = Video(scene, "video"));
        var entries = Enumerable.Range(0, 7).Select(i => Entry("App" + i, video: cached.Contains(i))).ToArray();
        // Cached, but of other kinds: another number, and the same letter in the other case.
        entries[1] = Entry("Other", kind: "2", video: true);
        // The kind ends in a blank, and index 6 is never among the expected results, so kinds are
        // compared without trimming.
        entries[6] = Entry("Case", kind: "1 ", video: true);
        Arrive(app.Sdk, entries);
        // Repeated because a choice that hits the last index only now and then could pass a single
        // draw. The call overwrites CurrentVideoIndex, so each pass sets it again.
        for (var draw = 0; draw < 20; draw++)
        {
            widget!.CurrentVideoIndex = shownLast;
            Assert.Equal(expected, widget.GiveMeCrossPromoVideoIndex());
            // A result of -1 leaves the remembered index as it was.
            Assert.Equal(expected == -1 ? shownLast : expected, widget.CurrentVideoIndex);
        }
    }

    /// <summary>
    /// The first part gives a widget of kind "A" only an entry of kind "a", so it finds nothing and
    /// stays hidden. The second part lets two widgets of the same kind take turns choosing.
    /// </summary>
    [Fact]
    public void Kinds_that_differ_only_in_case_do_not_match_and_two_widgets_choose_on_their_own()
    {
        KrCrosspromo? upper = null;
        KrCrosspromo? first = null;
        KrCrosspromo? second = null;
        using var app = NewApp(scene =>
        {
            upper = Video(scene, "upper", kind: "A");
            first = Video(scene, "first");
            second = Video(scene, "second");
        });
        Arrive(app.Sdk, Entry("a", kind: "a", video: true), Entry("B", video: true), Entry("C", video: true));
        Assert.Equal(-1, upper!.GiveMeCrossPromoVideoIndex());
        upper.Owner.SetActive(true);
        Assert.True(app.Logged("No video Prepared"));
        Assert.False(upper._container!.ActiveSelf);

        // Starting at 1 and 2, the widgets must answer 2, 1, 1, 2. If they shared one index, it
        // would be 2 here and the first answer would be 1.
        first!.CurrentVideoIndex = 1;
        second!.CurrentVideoIndex = 2;
        Assert.Equal(2, first.GiveMeCrossPromoVideoIndex());
        Assert.Equal(1, second.GiveMeCrossPromoVideoIndex());
        Assert.Equal(1, first.GiveMeCrossPromoVideoIndex());
        Assert.Equal(2, second.GiveMeCrossPromoVideoIndex());
    }

    /// <summary>
    /// The banner is activated before the catalogue exists, so it has to stay hidden, ignore taps
    /// and show itself when the event comes.
    /// </summary>
    [Fact]
    public void A_banner_waits_hidden_for_the_catalogue_then_alternates_between_two_and_a_tap_opens_its_store_page_once()
    {
        File.WriteAllBytes(_folder.File("Abanner.jpg"), Jpeg);
        // PNG bytes under the fixed ".jpg" name, as servers send them.
        File.WriteAllBytes(_folder.File("Bbanner.jpg"), Png);
        KrNativeBanner? banner = null;
        using var app = NewApp(scene => banner = Banner(scene, "banner"));
        // Pressed once before activation and again after it: with no entry chosen, neither press
        // may open anything.
        banner!._containerButton!.Press();
        banner.Owner.SetActive(true);
        banner._containerButton.Press();
        Assert.Empty(app.Opened);
        Assert.False(banner._container!.ActiveSelf);
        Assert.True(app.Logged("on enable called"));

        // The unflagged entry sits at index 1, so the only indexes that may be shown are 0 and 2.
        Arrive(app.Sdk, Entry("A", banner: true), Entry("Unflagged"), Entry("B", banner: true));
        Assert.True(banner._container.ActiveSelf && banner._bannerContent!.Owner.ActiveSelf);
        var shown = new List<int> { banner.CurrentBannerIndex };
        for (var i = 0; i < 6; i++)
        {
            Reshow(banner.Owner);
            shown.Add(banner.CurrentBannerIndex);
            // Index 0 is A with the 40 × 20 JPEG, and index 2 is B with the 30 × 30 PNG, so the
            // picture has to change along with the index.
            var size = shown[^1] == 0 ? (40, 20) : (30, 30);
            Assert.Equal(size, (banner._bannerContent.Image!.Width, banner._bannerContent.Image.Height));
            Assert.Equal(ImageWrap.Repeat, banner._bannerContent.Image.Wrap);
        }
        // Pairs each index with its successor: 0, 2, 0 gives (0, 2) and (2, 0), and no pair may
        // hold the same index twice.
        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.All(shown, i => Assert.Contains(i, new[] { 0, 2 }));

        // One press on each of two buttons must give two addresses in total. A handler added again
        // at every showing would open the page several times per press.
        banner._containerButton.Press();
        banner._playButton!.Press();
        var expected = "https://play.google.com/store/apps/details?id=org.example." + (shown[^1] == 0 ? "a" : "b");
        Assert.Equal([expected, expected], app.Opened);
    }

    /// <summary>
    /// The flag says that the banner is cached, but the file is either absent or not a picture, as
    /// can happen when the folder changes after flagging.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    public void A_flagged_banner_that_cannot_be_read_leaves_the_widget_hidden_with_one_line(string kind)
    {
        if (kind == "garbage")
        {
            File.WriteAllText(_folder.File("Abanner.jpg"), "<html>not a picture</html>");
        }
        KrNativeBanner? banner = null;
        using var app = NewApp(scene => banner = Banner(scene, "banner"));
        banner!.Owner.SetActive(true);
        Arrive(app.Sdk, Entry("A", banner: true));
        app.Host.Frames(2);
        Assert.False(banner._container!.ActiveSelf);
        Assert.Null(banner._bannerContent!.Image);
        // Exactly one line, even after two more frames, so the widget does not try the same file
        // again every frame.
        Assert.Single(app.Log.Lines, l => l.Message.StartsWith("Banner image " + _folder.File("Abanner.jpg") + " cannot be shown", StringComparison.Ordinal));
        // The host logs " failed in " when a component throws, so its absence shows that the
        // widget dealt with the bad file itself.
        Assert.DoesNotContain(app.Log.Lines, l => l.Message.Contains(" failed in ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows the list from before the catalogue, through the build, to a rebuild. Child 0 of the
    /// panel is the header and must survive, while everything after it is replaced.
    /// </summary>
    [Fact]
    public void The_list_keeps_its_first_child_builds_MaxBannerLoad_rows_in_order_and_a_rows_buttons_open_its_app()
    {
        // Files exist for App0 to App6. App2 alone has the PNG, so its row can be recognised by
        // the 30 × 30 size.
        for (var i = 0; i < 7; i++)
        {
            File.WriteAllBytes(_folder.File($"App{i}icon.jpg"), i == 2 ? Png : Jpeg);
        }
        KrBannerCollection? list = null;
        using var app = NewApp(scene => list = List(scene, "list"));
        var panel = list!.BannerParent!;
        // Becoming active before the catalogue: hidden, nothing built, and nothing to show.
        list.Owner.SetActive(true);
        list.ShowMoreApps();
        Assert.False(panel.ActiveSelf);
        list.TurnOffMoreApps();
        Assert.True(panel.ActiveSelf);
        Assert.Single(panel.Children);
        // Stand for rows left from before; the build must remove them and leave the header.
        for (var i = 0; i < 3; i++)
        {
            app.Host.Scene.CreateObject("oldRow" + i, panel, RectNode.Fill());
        }

        var entries = Enumerable.Range(0, 9).Select(i => Entry("App" + i, icon: i < 7)).ToArray();
        // App7 has no icon and is placed second, so the list must skip it without disturbing the
        // order of the others.
        Arrive(app.Sdk, [entries[0], entries[7], .. entries[1..7], entries[8]]);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(["listHeader", "listRow0", "listRow1", "listRow2", "listRow3", "listRow4"], panel.Children.Select(c => c.Name));
        // Seven entries have icons and are all kept, though only five rows are built:
        // MaxBannerLoad limits the rows, not this list.
        Assert.Equal(["App0", "App1", "App2", "App3", "App4", "App5", "App6"], list._currentCrossPromoAsset.Select(e => e.appname));
        Assert.True(list.isDataLaoded);
        var rows = panel.Children.Skip(1).Select(r => r.GetComponent<KrBannerDetails>()!).ToList();
        Assert.Equal(["App0", "App1", "App2", "App3", "App4"], rows.Select(r => r.gameNameText!.Text));
        Assert.Equal("About App3", rows[3].gameDescriptionText!.Text);
        Assert.Equal("10+", rows[3].gameDownloadsText!.Text);
        Assert.Equal((30, 30), (rows[2].image!.Image!.Width, rows[2].image!.Image!.Height));

        list.ShowMoreApps();
        Assert.True(panel.ActiveSelf);
        rows[3].PlayButton!.Press();
        rows[3].BannerButton!.Press();
        Assert.Equal(["https://play.google.com/store/apps/details?id=org.example.app3", "https://play.google.com/store/apps/details?id=org.example.app3"], app.Opened);

        // A rebuild at the next activation replaces the rows; an icon that went missing leaves its row without one.
        File.Delete(_folder.File("App1icon.jpg"));
        // The new limit takes effect at the rebuild that the next activation triggers, not when it
        // is set.
        list.MaxBannerLoad = 2;
        Reshow(list.Owner);
        Assert.Equal(["listHeader", "listRow0", "listRow1"], panel.Children.Select(c => c.Name));
        var second = panel.Children[2].GetComponent<KrBannerDetails>()!;
        Assert.Equal("App1", second.gameNameText!.Text);
        Assert.Null(second.image!.Image);
        // The entry is still flagged, so its row is built, but the image object is switched off as
        // there is nothing to draw.
        Assert.False(second.image.Owner.ActiveSelf);
        // The replaced rows must be destroyed, not just taken out of the panel.
        Assert.All(rows, r => Assert.True(r.IsDestroyed));
    }

    /// <summary>
    /// Siblings are drawn in order, the last on top, so being in front means being the last child.
    /// </summary>
    [Fact]
    public void A_bring_to_front_object_is_drawn_above_its_siblings_each_time_it_is_shown()
    {
        SceneObject? parent = null;
        using var app = NewApp(scene =>
        {
            parent = scene.CreateObject("parent", null, RectNode.Fill());
            scene.CreateObject("front", parent, RectNode.Fill()).AddComponent<KrBringtoFront>();
            scene.CreateObject("other", parent, RectNode.Fill());
        });
        var front = parent!.Children.Single(c => c.Name == "front");
        // "front" was created first, so its place at the end already shows the move made at its
        // first activation.
        Assert.Equal(["other", "front"], parent.Children.Select(c => c.Name));
        parent.Children.Single(c => c.Name == "other").SetAsLastSibling();
        Assert.Equal("other", parent.Children[^1].Name);
        Reshow(front);
        Assert.Equal(["other", "front"], parent.Children.Select(c => c.Name));
    }

    /// <summary>
    /// The thrower subscribes while the scene is built and the banner only when activated below, so
    /// the thrower is called first. A plain invocation of the event would stop at its exception and
    /// never reach the banner.
    /// </summary>
    [Fact]
    public void A_widget_whose_handler_throws_is_reported_and_the_other_widgets_and_the_fetch_still_hear_the_event()
    {
        using var server = new PromoResponder();
        server.Catalogue = PromoResponder.Document(server.Entry("A"));
        File.WriteAllBytes(_folder.File("Abanner.jpg"), Jpeg);
        KrNativeBanner? banner = null;
        using var app = new PromoHost(server.CatalogueUrl, _folder.Path, scene =>
        {
            scene.CreateObject("thrower").AddComponent<Thrower>();
            banner = Banner(scene, "banner");
        }, video: false, icons: false);
        banner!.Owner.SetActive(true);
        app.RunUntilArrived();
        Assert.True(banner._container!.ActiveSelf, app.Dump());
        Assert.Single(app.Log.Lines, l => l.Message.StartsWith("Thrower on 'thrower' failed in ", StringComparison.Ordinal));
        var messages = app.Log.Lines.Select(l => l.Message).ToList();
        // The fetch's closing line comes last, so it ran to its end in spite of the exception.
        Assert.Equal("data ", messages[^1]);
        Assert.True(messages.IndexOf("All Data arrives sucessfully") < messages.Count - 1);
    }

    /// <summary>
    /// Unsubscribes when deactivated, because the event is static and would otherwise go on calling
    /// this handler in later tests.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void OnActivate() => KestrelSdkManager.OnDataArrive += Throw;

        protected override void OnDeactivate() => KestrelSdkManager.OnDataArrive -= Throw;

        private void Throw() => throw new InvalidOperationException("A widget's bug.");
    }

    /// <summary>
    /// Uses a real demo video, since the frames must actually be decoded. It is shown three times
    /// to check that set-ups do not pile up handlers.
    /// </summary>
    [FfmpegFact]
    public void The_video_widget_plays_a_cached_video_and_taps_open_its_store_page_once_after_many_set_ups()
    {
        File.Copy(Path.Combine(DemoServer.ContentFolder, "promo", "media", "brickracer_video.mp4"), _folder.File("Brick Racervideo.mp4"));
        KrCrosspromo? widget = null;
        using var app = NewApp(scene => widget = Video(scene, "video"));
        widget!.Owner.SetActive(true);
        Assert.False(widget._container!.ActiveSelf);
        Arrive(app.Sdk, Entry("Brick Racer", video: true));
        Assert.True(widget._container.ActiveSelf);
        Assert.Equal("Brick Racer", widget._gameName!.Text);
        Assert.True(app.Logged("Load video" + _folder.File("Brick Racervideo.mp4")));
        // IsPlaying alone does not prove a picture, so some byte of the render target must also
        // differ from zero.
        Assert.True(app.RunUntil(() => widget._videoPlayer!.IsPlaying && widget._renderTarget!.Pixels.Any(b => b != 0)), app.Dump());
        Assert.True(widget._videoContent!.Owner.ActiveSelf);
        Assert.Same(widget._renderTarget, widget._videoContent.Image);
        // A copy, because the target may be redrawn in place, and comparing it with itself would
        // then never show a change.
        var before = (byte[])widget._renderTarget!.Pixels.Clone();
        Assert.True(app.RunUntil(() => !widget._renderTarget.Pixels.AsSpan().SequenceEqual(before)), "The video's frames do not change.");

        // Starts at 2 because the first showing has already logged one "Video Prepared"; each
        // further showing must add exactly one.
        for (var shown = 2; shown <= 3; shown++)
        {
            Reshow(widget.Owner);
            Assert.True(app.RunUntil(() => app.Count("Video Prepared") == shown), app.Dump());
        }
        app.Host.Frames(10);
        Assert.Equal(3, app.Count("Video Prepared"));
        widget._containerButton!.Press();
        // One press gives one address after three set-ups. The blank in the app id is escaped as
        // %20.
        Assert.Equal(["https://play.google.com/store/apps/details?id=org.example.brick%20racer"], app.Opened);
    }

    /// <summary>
    /// The file has an MP4 header but nothing playable, so it passes as cached and fails in the
    /// player. The container stays visible with its picture off, and one retry follows.
    /// </summary>
    [FfmpegFact]
    public void A_video_that_does_not_play_keeps_the_frame_without_a_picture_and_is_tried_once_more()
    {
        File.WriteAllBytes(_folder.File("Avideo.mp4"), PromoResponder.Mp4Like());
        KrCrosspromo? widget = null;
        using var app = NewApp(scene => widget = Video(scene, "video"));
        widget!.Owner.SetActive(true);
        Arrive(app.Sdk, Entry("A", video: true));
        Assert.True(app.RunUntil(() => app.Count("Error recieved ") == 1), app.Dump());
        Assert.True(widget._container!.ActiveSelf);
        Assert.False(widget._videoContent!.Owner.ActiveSelf);
        var failedAt = app.Host.Clock.Time;
        Assert.True(app.RunUntil(() => app.Count("Error recieved ") == 2), app.Dump());
        // Timed on the host's clock, the second attempt may not come before the retry delay has
        // passed.
        Assert.True(app.Host.Clock.Time - failedAt >= KrCrosspromo.RetryDelaySeconds);
        // Runs longer than another full delay, so a third attempt would have shown itself by now.
        app.Host.Seconds(KrCrosspromo.RetryDelaySeconds + 2);
        Assert.Equal(2, app.Count("Error recieved "));
        Assert.False(app.Logged("Video Prepared"));
        Assert.DoesNotContain(app.Log.Lines, l => l.Message.Contains(" failed in ", StringComparison.Ordinal));
    }
}
