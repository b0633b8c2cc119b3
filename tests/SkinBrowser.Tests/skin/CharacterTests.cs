/*
 * Drives a single Character through loading, locking, pressing, copying and turning, and checks
 * its state, its materials and the log. The constructor builds the scene through Build and then
 * runs frames until the catalogue has arrived, which the Skins list and the ids taken from it
 * depend on. xUnit creates a new instance for each test case, so host, catalogue and preferences
 * start fresh, while the DemoServer is shared by the class. SkinPackManager.Instance is static,
 * and the "Scene" collection keeps other scene tests from running beside these. Downloads advance
 * only as the host runs frames, so a test decides how far a load has come when it acts.
 */
using System.Numerics;
using Helper;
using Managers;
using SkinBrowser.Catalogue;
using SkinBrowser.Detail;
using SkinBrowser.Grid;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using SkinBrowser.Skin;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;
using SkinBrowser.Unlock;

namespace SkinBrowser.Tests.Skin;

/// <summary>
/// One figure in a small scene of its own: the real catalogue client against the real skin server on
/// loopback, a controller and a toast manager registered as the app's single instances, and a button that
/// can be put in front of the figure.
/// </summary>
[Collection("Scene")]
public sealed class CharacterTests : IClassFixture<DemoServer>, IDisposable
{
    private readonly DemoServer _server;
    private readonly HeadlessHost _host;
    /// <summary>
    /// This and the scene fields below are filled by Build, which runs inside the constructor, so
    /// no test sees them null.
    /// </summary>
    private Character _figure = null!;
    private SceneObject _unlockScreen = null!;
    private SceneObject _shield = null!;
    private SceneObject _toasts = null!;

    public CharacterTests(DemoServer server)
    {
        // The server must be stored before the host is made, because Build reads its addresses
        // from this field.
        _server = server;
        _host = DesktopHost.New(Build);
        Assert.True(_host.RunUntil(() => SkinPackManager.Instance?.skinPackDataArrived == true), "The catalogue did not arrive.");
    }

    private SkinDetail _detail = null!;
    private UnlockOffer _unlock = null!;

    /// <summary>
    /// This is the manager's own list, not a copy: a test that changes an entry changes what the
    /// figure reads on its next load.
    /// </summary>
    private static List<SkinPackdata> Skins => SkinPackManager.Instance!.skinpackdata!.skins;

    /// <summary>
    /// Any type other than "1" counts as free, null and empty included. Both searches take the
    /// first match and give -1 if the catalogue has none.
    /// </summary>
    private int FreeId => Skins.FindIndex(s => s.skintype != "1");

    private int LockedId => Skins.FindIndex(s => s.skintype == "1");

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The rows hold width, height, the alpha painted at (50, 44) and the expected model. Only a
    /// height of 64 lets the pixel decide: alpha 255 and even 1 give Classic64x64, 0 gives Slim.
    /// Heights 32, 48 and 128 give Legacy64x32. At 40x64 the pixel lies outside the image, and Slim
    /// is expected.
    /// </summary>
    public static TheoryData<int, int, byte?, PlayerModelKind> Images => new()
    {
        { 64, 32, null, PlayerModelKind.Legacy64x32 },
        { 64, 64, 255, PlayerModelKind.Classic64x64 },
        { 64, 64, 1, PlayerModelKind.Classic64x64 },
        { 64, 64, 0, PlayerModelKind.Slim },
        { 128, 128, 255, PlayerModelKind.Legacy64x32 },
        { 64, 48, null, PlayerModelKind.Legacy64x32 },
        { 40, 64, null, PlayerModelKind.Slim },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void TheModelFollowsTheHeightAndThePixelInTheArmsBottomFace(int width, int height, byte? alpha, PlayerModelKind expected)
    {
        var image = new PixelImage(width, height);
        image.Fill(new Rgba32(90, 90, 90));
        // A null alpha leaves the image uniformly filled, which is needed for 64x32 and 40x64,
        // where (50, 44) does not exist.
        if (alpha is { } a)
        {
            image.SetPixel(50, 44, new Rgba32(90, 90, 90, a));
        }
        // Remembered because LoadSkin only dresses the model and must leave the skin field alone.
        // LoadSkinDirect, further down, does set the field, yet does not mark the skin as loaded.
        var before = _figure.skin;

        _figure.LoadSkin(image);

        Assert.Equal(expected, Character.ChooseModel(image));
        var shown = _figure.Model(expected)!;
        Assert.True(shown.ActiveSelf);
        Assert.Equal(1, new[] { _figure.player64x32, _figure.player64x64, _figure.playerSlim }.Count(m => m!.ActiveSelf));
        var renderers = new List<MeshRenderer>();
        // Only the first six children of the model and everything below them must wear the image;
        // later children are not checked.
        foreach (var part in shown.Children.Take(6))
        {
            part.GetComponentsInChildren(renderers);
        }
        // Assert.All passes on an empty list, so the renderers are first shown to exist.
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Same(image, r.Material.MainImage));
        Assert.Same(before, _figure.skin);

        _figure.LoadSkinDirect(image);
        Assert.Same(image, _figure.skin);
        Assert.False(_figure.isSkinLoaded);
    }

    [Fact]
    public void DownloadShowsTheServersImageOfTheIdAndLogsAsExpected()
    {
        var id = FreeId;
        var name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _figure.LoadSkinResource(name, id);

        // The task's first step runs at once.
        Assert.Contains(_host.Log.Lines, l => l is { Level: LogLevel.Info, Message: var m } && m == "Skinname : " + name);
        Assert.False(_figure.isSkinLoaded);
        Assert.True(_host.RunUntil(() => _figure.isSkinLoaded));

        // The expected image is decoded separately from the server's file, so pixels are compared
        // and not references.
        var expected = ServerImage(id);
        Assert.Equal(expected.Pixels, _figure.skin!.Pixels);
        Assert.Equal(ImageFilter.Point, _figure.skin.Filter);
        Assert.Same(_figure.Model(Character.ChooseModel(expected)), _figure.ShownModel);
        // The requested address is logged at Error level even when the download succeeds, so an
        // Error line by itself does not mean a failed load.
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == _server.TextureUrl + name + ".png");
        Assert.Equal(id, _figure.currentskinIndex);
    }

    [Fact]
    public void PagingTwiceBeforeTheImagesArriveAppliesOnlyTheLast()
    {
        int[] ids = [0, 1, 2];
        // Each image is held at the server until the test lets it go, so the order of arrival is the test's.
        var gates = ids.ToDictionary(id => id, _ => new ManualResetEventSlim(false));
        // The id is read from the request path, "/skins/2.png" giving 2, and the answer waits for
        // that id's gate. The 30 second limit keeps a forgotten gate from holding a request for
        // ever.
        using var responder = new LoopbackResponder(request =>
        {
            var id = int.Parse(Path.GetFileNameWithoutExtension(request.Path), System.Globalization.CultureInfo.InvariantCulture);
            gates[id].Wait(TimeSpan.FromSeconds(30));
            return LoopbackResponder.Response(200, "OK", File.ReadAllBytes(Path.Combine(DemoServer.ContentFolder, "skins", id + ".png")));
        });
        try
        {
            SkinPackManager.Instance!.SkinPackTextureUrl = responder.Url("/skins/");
            // Counted before any load, so that tasksBefore + 1 below means that just the last
            // download is still running.
            var tasksBefore = _host.Scene.Tasks.Count;
            foreach (var id in ids.Take(2))
            {
                _figure.LoadSkinResource(id.ToString(System.Globalization.CultureInfo.InvariantCulture), id);
                // The frame lets each of the first two downloads advance before the next load
                // replaces it.
                _host.Frame();
            }
            var last = ids[2];
            _figure.LoadSkinResource(last.ToString(System.Globalization.CultureInfo.InvariantCulture), last);
            var earlier = ids.Take(2).Select(ServerImage).ToList();

            // The earlier images are let go first. Their downloads end (stopped by the figure, or else once
            // their answers are in and applied) while the last one is still held, so an earlier image that
            // were applied would be on show now.
            gates[0].Set();
            gates[1].Set();
            Assert.True(_host.RunUntil(() => _host.Scene.Tasks.Count == tasksBefore + 1), "The earlier downloads did not end.");
            Assert.DoesNotContain(earlier, e => _figure.skin is { } s && s.Pixels.AsSpan().SequenceEqual(e.Pixels));
            Assert.False(_figure.isSkinLoaded);

            gates[last].Set();
            Assert.True(_host.RunUntil(() => _figure.isSkinLoaded), "The last image did not arrive.");
            Assert.Equal(ServerImage(last).Pixels, _figure.skin!.Pixels);
            // Each load logs its "Skinname" line at the start, hence three, but the address line
            // comes from the one load that finishes, hence a single Error line ending in ".png".
            Assert.Equal(3, _host.Log.Lines.Count(l => l.Message.StartsWith("Skinname : ", StringComparison.Ordinal)));
            Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.EndsWith(".png", StringComparison.Ordinal));
        }
        finally
        {
            // Opening a gate twice does no harm. If an assertion fails early, this releases
            // requests still waiting before the responder is disposed at the end of the method.
            foreach (var gate in gates.Values)
            {
                gate.Set();
            }
        }
    }

    public static TheoryData<string> BadAnswers => new() { "missing", "garbage", "huge" };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void AFailedDownloadKeepsWhatTheFigureShowed(string answer)
    {
        // A good load comes first, so that there is an image and a model for the failed one to
        // leave in place.
        var id = FreeId;
        _figure.LoadSkinResource(id.ToString(System.Globalization.CultureInfo.InvariantCulture), id);
        Assert.True(_host.RunUntil(() => _figure.isSkinLoaded));
        var shownImage = _figure.skin;
        var shownModel = _figure.ShownModel;

        // Unlike the other two answers this is a real PNG, 1,100,000 pixels in size, and it must
        // be refused with the same message.
        var huge = ImageCodec.EncodePng(new PixelImage(1100, 1000));
        using var responder = new LoopbackResponder(_ => answer switch
        {
            "missing" => LoopbackResponder.Response(404, "Not Found", "no such skin"),
            "garbage" => LoopbackResponder.Response(200, "OK", "this is not a picture"),
            _ => LoopbackResponder.Response(200, "OK", huge),
        });
        SkinPackManager.Instance!.SkinPackTextureUrl = responder.Url("/skins/");
        // Cleared so that the wait below can only be ended by the failing load.
        _host.Log.Clear();
        _figure.LoadSkinResource("7", 7);
        Assert.True(_host.RunUntil(() => _host.Log.Contains("Username invalid or not found!")));
        // The extra frames give a late change of image or model the chance to show before the
        // checks.
        _host.Frames(3);

        Assert.Same(shownImage, _figure.skin);
        Assert.Same(shownModel, _figure.ShownModel);
        // The material is checked as well as the skin field, because a model can be dressed
        // without that field changing, as LoadSkin does.
        Assert.Same(shownImage, shownModel!.GetChild(0)!.GetComponent<MeshRenderer>()!.Material.MainImage);
        // The old picture stays on show, yet the figure does not count as loaded after the
        // failure.
        Assert.False(_figure.isSkinLoaded);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == responder.Url("/skins/7.png"));
    }

    /// <summary>
    /// The rows hold the skin type, the stored unlock value and the expected lock. Only type "1"
    /// with the value 0 is locked; any other number unlocks it, even -3.
    /// </summary>
    public static TheoryData<string?, int, bool> LockCases => new()
    {
        { "1", 0, true },
        { "1", 1, false },
        { "1", -3, false },
        { "0", 0, false },
        { "2", 0, false },
        { "", 0, false },
        { null, 0, false },
    };

    [Theory]
    [MemberData(nameof(LockCases))]
    public void TheLockMarkFollowsTheSkinTypeAndTheUnlockKey(string? skintype, int unlocked, bool locked)
    {
        var id = FreeId;
        var name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The type of a free entry is overwritten in the live catalogue before the load, since the
        // load is what reads it.
        Skins[id].skintype = skintype!;
        // For 0 nothing is written, so these rows also cover a skin whose unlock key does not
        // exist.
        if (unlocked != 0)
        {
            _host.Services.Prefs.SetInt("SkinUnlockedPack" + name, unlocked);
        }

        _figure.LoadSkinResource(name, id);

        // The mark changes at once, before the image arrives.
        Assert.Equal(locked, _figure.isSkinLocked);
        Assert.Equal(locked, _figure.LockedObject!.ActiveSelf);
    }

    [Fact]
    public void UnlockingTakesEffectWhenTheSkinIsLoadedAgain()
    {
        var id = LockedId;
        var name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _figure.LoadSkinResource(name, id);
        Assert.True(_figure.LockedObject!.ActiveInHierarchy);
        _host.Services.Prefs.SetInt("SkinUnlockedPack" + name, 1);
        // Writing the key does not touch a figure already on show: the lock is worked out during a
        // load, so the same id has to be loaded again.
        Assert.True(_figure.isSkinLocked);
        _figure.LoadSkinResource(name, id);
        Assert.False(_figure.isSkinLocked);
        Assert.False(_figure.LockedObject.ActiveSelf);
    }

    [Fact]
    public void ASkinIdBeyondTheCatalogueShowsAPlainFigureWithoutLockAndNeverThrows()
    {
        // A locked skin is loaded fully first, so that the lock, the loaded flag and the image all
        // have something to be reset from.
        var id = LockedId;
        _figure.LoadSkinResource(id.ToString(System.Globalization.CultureInfo.InvariantCulture), id);
        Assert.True(_host.RunUntil(() => _figure.isSkinLoaded));
        _host.Log.Clear();

        // Five past the count lies well outside the list: a catalogue of 12 skins gives id 17. The
        // load must log one error, skip the "Skinname" line and dress the model in the blank skin.
        var beyond = Skins.Count + 5;
        _figure.LoadSkinResource(beyond.ToString(System.Globalization.CultureInfo.InvariantCulture), beyond);
        _host.Frames(10);

        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Message.StartsWith("Skinname", StringComparison.Ordinal));
        Assert.False(_figure.isSkinLocked);
        Assert.False(_figure.LockedObject!.ActiveSelf);
        Assert.False(_figure.isSkinLoaded);
        Assert.Same(BlankSkin.Image, _figure.ShownModel!.GetChild(1)!.GetComponent<MeshRenderer>()!.Material.MainImage);

        // A negative id falls outside the other end of the list and must be taken without an
        // exception too.
        _figure.LoadSkinResource("-1", -1);
        Assert.False(_figure.isSkinLocked);
    }

    [Fact]
    public void APressOnALockedFigureOpensTheUnlockOfferAndNeverCallsTheCallback()
    {
        var calls = 0;
        var id = LockedId;
        _figure.LoadSkinResource(id.ToString(System.Globalization.CultureInfo.InvariantCulture), id);
        _figure.RegisterClickedEvent((_, _) => calls++, null, id);
        // The image has to be there before the press, or the loading toast could be the reason why
        // the callback is not called.
        Assert.True(_host.RunUntil(() => _figure.isSkinLoaded));

        PressFigure();

        Assert.True(_unlockScreen.ActiveSelf);
        Assert.Equal(id, _unlock.UnlockSkinIndex);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void APressOnAFreeFigureHandsOnItsImageAndThenMakesItTheCurrentSkin()
    {
        var id = FreeId;
        var seen = new List<(PixelImage? Skin, int Id, PixelImage? Current)>();
        _figure.LoadSkinResource(id.ToString(System.Globalization.CultureInfo.InvariantCulture), id);
        // The callback records the detail view's current skin at the moment it runs, which shows
        // the order of the steps within a press. The value registered here is null, as no skin has
        // been chosen yet.
        _figure.RegisterClickedEvent((skin, skinId) => seen.Add((skin, skinId, _detail.currentskin)), _detail.currentskin, id);
        Assert.True(_host.RunUntil(() => _figure.isSkinLoaded));
        // This image differs from the registered null. That the callback then sees null shows that
        // the press replaced it beforehand; only after the callback does the figure's own image
        // become the current skin.
        _detail.currentskin = new PixelImage(1, 1);

        PressFigure();

        var call = Assert.Single(seen);
        Assert.Same(_figure.skin, call.Skin);
        Assert.Equal(id, call.Id);
        Assert.Null(call.Current);
        Assert.Same(_figure.skin, _detail.currentskin);
        Assert.False(_unlockScreen.ActiveSelf);
    }

    [Fact]
    public void APressBeforeTheImageHasArrivedShowsTheLoadingToastInstead()
    {
        var calls = 0;
        var id = FreeId;
        _figure.LoadSkinResource(id.ToString(System.Globalization.CultureInfo.InvariantCulture), id);
        _figure.RegisterClickedEvent((_, _) => calls++, null, id);

        // The press is handled in the input phase, before the download task can see its answer.
        PressFigure();

        Assert.Equal(0, calls);
        // A toast appears as an active child of the toast parent, so both its state and its text
        // are checked there.
        Assert.Contains(_toasts.Children, t => t.ActiveSelf && t.GetComponentInChildren<TextElement>()!.Text == "Data is Loading...");
        Assert.Null(_detail.currentskin);
    }

    [Fact]
    public void APressOnAnUnregisteredFigureOnlySaysSo()
    {
        // LoadSkinDirect gives the figure an image without a download and without registering a
        // callback, which is the case this press needs.
        _figure.LoadSkinDirect(FaceColours.Paint(64, slim: false, withOuter: false));
        PressFigure();
        Assert.Contains(_host.Log.Lines, l => l is { Level: LogLevel.Info, Message: "Clicked is not registered" });
        Assert.False(_unlockScreen.ActiveSelf);
        Assert.Null(_detail.currentskin);
    }

    [Fact]
    public void APressOnAButtonInFrontOfTheFigureNeverReachesTheFigure()
    {
        var calls = 0;
        var buttonPresses = 0;
        var id = FreeId;
        _figure.LoadSkinResource(id.ToString(System.Globalization.CultureInfo.InvariantCulture), id);
        _figure.RegisterClickedEvent((_, _) => calls++, null, id);
        Assert.True(_host.RunUntil(() => _figure.isSkinLoaded));
        // The shield is inactive until now, so that presses in the other tests reach the figure.
        // Its handler shows that the tap did land on the button and did not simply miss.
        _shield.SetActive(true);
        _shield.GetComponent<ButtonElement>()!.AddHandler(() => buttonPresses++);

        PressFigure();

        Assert.Equal(1, buttonPresses);
        Assert.Equal(0, calls);
        Assert.Null(_detail.currentskin);
        Assert.True(_figure.IsPointerOverUIObject());
    }

    [Fact]
    public void ResetDefaultRotationAndRotateSetTheWorldYaw()
    {
        // All three angles are set to show that the reset clears tilt and roll as well: (10, 200,
        // 5) becomes (0, 30, 0).
        _figure.Owner.Transform.EulerAngles = new Vector3(10, 200, 5);
        _figure.defaultRotation = 30;
        _figure.ResetDefaultRotation();
        Assert.Equal(new Vector3(0, 30, 0), _figure.Owner.Transform.EulerAngles);

        var rotate = _figure.Owner.AddComponent<Rotate>();
        // Rotate takes its starting angle in this first frame, before the yaw is changed to 300.
        // Together with the 59 frames below it makes 60, the one second the result is based on.
        _host.Frame();
        _figure.Owner.Transform.EulerAngles = new Vector3(0, 300, 0);
        _host.Frames(59);
        // Started at 30 degrees and turned 100 degrees a second for one second; the outside turn is overwritten.
        Assert.Equal(130, rotate.angle.Y, 2);
        Assert.Equal(130, _figure.Owner.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void ACopiedFigureDownloadsOnItsOwn()
    {
        int[] ids = [3, 4];
        _figure.LoadSkinResource(ids[0].ToString(System.Globalization.CultureInfo.InvariantCulture), ids[0]);
        // The copy is made while the first download is still under way, so a task or target shared
        // between the two figures would show as a wrong image.
        var copy = _host.Scene.Instantiate(_figure.Owner).GetComponent<Character>()!;
        copy.LoadSkinResource(ids[1].ToString(System.Globalization.CultureInfo.InvariantCulture), ids[1]);

        Assert.True(_host.RunUntil(() => _figure.isSkinLoaded && copy.isSkinLoaded));
        Assert.Equal(ServerImage(ids[0]).Pixels, _figure.skin!.Pixels);
        Assert.Equal(ServerImage(ids[1]).Pixels, copy.skin!.Pixels);
        // The copy's references must lead to its own children: its padlock is another object, and
        // its model hangs under the copy's owner.
        Assert.NotSame(_figure.LockedObject, copy.LockedObject);
        Assert.Same(copy.Owner, copy.player64x64!.Parent);
    }

    private static PixelImage ServerImage(int id)
    {
        // ContentFolder uses the same size and seed as the fixture's public constructor, so this
        // is the very file the server sends. Each call decodes it anew.
        var bytes = File.ReadAllBytes(Path.Combine(DemoServer.ContentFolder, "skins", id + ".png"));
        Assert.True(ImageCodec.TryDecode(bytes, out var image, out var error), error);
        return image!;
    }

    private void PressFigure()
    {
        // The viewport fills the canvas and its camera looks at the figure's middle: the canvas centre.
        _host.Tap(270, 480);
    }

    private void Build(Scene scene)
    {
        var canvas = scene.CreateObject("canvas", null, RectNode.Fill());
        canvas.AddComponent<Canvas>();
        var viewport = scene.CreateObject("viewport", canvas, RectNode.Fill());
        viewport.AddComponent<Viewport3D>();
        _figure = FigureFactory.Create(scene, viewport, "character");

        // Anchored at the canvas middle without an offset, the button lies under the point
        // PressFigure taps as soon as it is made active.
        _shield = scene.CreateObject("shield", canvas, RectNode.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120)));
        _shield.AddComponent<ButtonElement>();
        _shield.SetActive(false);
        _unlockScreen = scene.CreateObject("UnlockScreen", canvas, RectNode.Fill());
        _unlockScreen.SetActive(false);
        _toasts = scene.CreateObject("toasts", canvas, RectNode.Fill());
        var template = scene.CreateObject("toast", canvas, RectNode.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60)));
        scene.CreateObject("toastText", template, RectNode.Fill()).AddComponent<TextElement>();
        template.SetActive(false);

        var managers = scene.CreateObject("managers");
        var catalogue = managers.AddComponent<SkinPackManager>();
        // Both addresses are set while the scene is being built, before the constructor runs the
        // frames in which the catalogue arrives.
        catalogue.SkinPackApiUrl = _server.CatalogueUrl;
        catalogue.SkinPackTextureUrl = _server.TextureUrl;
        var toasts = managers.AddComponent<ToastManager>();
        // The template stays inactive and outside the toast parent, so it is not mistaken for a
        // toast that was shown.
        toasts.tostObject = template;
        toasts.tostParent = _toasts;

        // The screens a figure works with, never started: these tests need their state, not their panels.
        var context = new AppSceneContext(scene, canvas, managers);
        var screens = scene.CreateObject("screens");
        // Switched off before the screens are added, which is what keeps the grid and the detail
        // view from starting.
        screens.SetActive(false);
        context.Grid = AppScene.AddScreen<SkinGrid>(context, screens);
        _detail = AppScene.AddScreen<SkinDetail>(context, screens);
        // The offer sits on the unlock screen object itself, unlike the other two, so a test can
        // see it open from that object's ActiveSelf.
        _unlock = AppScene.AddScreen<UnlockOffer>(context, _unlockScreen);
        (_figure.Catalogue, _figure.Toasts, _figure.Detail, _figure.Unlock) = (catalogue, toasts, _detail, _unlock);
    }
}
