/*
 * Measures the promotion widget's frame cost by running one scene through two phases of
 * VideoRuns.Paced, first a still image, then the playing widget. Play encodes a clip into a
 * temporary folder, starts the engine, takes the baseline, then fills the KestrelSdkManager
 * singleton and activates the widget that BuildWidget left inactive. That order lets the widget
 * wake with its fields and promotion data in place.
 */
using System.Diagnostics;
using System.Numerics;
using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;
using SkinBrowser.Platform.Video;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// <c>video promo [SECONDS]</c>: the promotion video widget, on the real clock at 60 frames a second, playing a
/// cached 320x180 video at 24 frames a second in a loop, against the same scene showing a still image of that
/// size. Printed as for <see cref="VideoRuns"/>: the frame times, the video's rate kept, allocation, memory over
/// the loops, and the decoders left once the widget is hidden.
/// </summary>
public static class PromoVideoRun
{
    /// <summary>
    /// The clip, the still image, the render target and their rectangles share this size, which
    /// keeps the two phases comparable.
    /// </summary>
    private const int Width = 320;
    private const int Height = 180;
    private const int Fps = 24;

    public static void Play(int seconds)
    {
        var folder = Directory.CreateTempSubdirectory("skinbrowser-bench-promo-").FullName;
        try
        {
            // The file name is the asset's appname and appvideoname joined (Bench + video), and
            // this folder is the engine's Files root, so change them together. The 4 seconds are
            // repeated as text in the printed heading.
            VideoRuns.Encode(Path.Combine(folder, "Benchvideo.mp4"), Width, Height, Fps, 4);
            var services = new EngineServices(new RealClock(), new DebugLog(Console.Out, LogLevel.Error)) { Files = new DataFiles(folder) };
            ImageElement still = null!;
            KrCrosspromo widget = null!;
            var engine = new Engine(services, new HeadlessBackend(), scene =>
            {
                scene.CreateObject(nameof(KestrelSdkManager)).AddComponent<KestrelSdkManager>();
                var canvas = scene.CreateObject("canvas", null, RectNode.Fill());
                canvas.AddComponent<Canvas>();
                still = scene.CreateObject("still", canvas, RectNode.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height))).AddComponent<ImageElement>();
                widget = BuildWidget(scene, canvas);
            });
            using (engine.Backend)
            {
                engine.Start();
                var image = new PixelImage(Width, Height);
                image.Fill(new Rgba32(40, 90, 160));
                image.Apply();
                still.Image = image;
                // A sixth of the run, but at least 5 s: 60 gives 10, while 12 gives 2 and is
                // raised to 5. Without a player, Paced takes no memory samples.
                var baseline = VideoRuns.Paced(engine, Math.Max(5, seconds / 6), null);

                // Hidden so that drawing it does not count in the playing phase.
                still.Owner.SetActive(false);
                var sdk = KestrelSdkManager.Instance!;
                sdk.crossPromoAssetsRoot = new KrCrossPromoAssetRoot
                {
                    data = [new KrCrossPromoAsset { appname = "Bench", appvideoname = "video", appvideotype = "1", isVideoDownloaded = true }],
                };
                sdk.isCrossPromoDataArrived = true;
                widget.Owner.SetActive(true);
                var watch = Stopwatch.StartNew();
                // These frames let the player prepare outside the measurement, for at most 10 s; a
                // player that is still null counts as not playing.
                while (widget._videoPlayer?.IsPlaying != true && watch.Elapsed.TotalSeconds < 10)
                {
                    engine.Frame();
                    Thread.Sleep(5);
                }
                var player = widget._videoPlayer ?? throw new InvalidOperationException("The widget has no player.");
                if (!player.IsPlaying)
                {
                    throw new InvalidOperationException("The promotion video did not start.");
                }
                var loops = 0;
                // Subscribed once playback runs, so it counts loop ends from here on: about 15 in
                // 60 s of a 4 s clip.
                player.LoopPointReached += _ => loops++;
                // Paced runs 60 frames a second and notes those in which the target image's
                // version changed: 60 s makes 3600 frames, of which about 1440 carry a new picture
                // at 24 fps.
                var playing = VideoRuns.Paced(engine, seconds, player);
                Console.WriteLine($"promotion widget, video {Width}x{Height} at {Fps} fps, headless, {seconds} s playing, looping every 4 s");
                Console.WriteLine(VideoRuns.Line($"still image of the same size: {baseline.Times.Length} frames, median {VideoRuns.Median(baseline.Times):0.000} ms, p99 {VideoRuns.P99(baseline.Times):0.000} ms"));
                Console.WriteLine(VideoRuns.Line($"playing: {playing.Times.Length} frames, median {VideoRuns.Median(playing.Times):0.000} ms, p99 {VideoRuns.P99(playing.Times):0.000} ms, max {playing.Times.Max():0.000} ms"));
                Console.WriteLine(VideoRuns.Line($"frames that showed a new video frame: {playing.Presenting.Length}, median {VideoRuns.Median(playing.Presenting):0.000} ms, p99 {VideoRuns.P99(playing.Presenting):0.000} ms"));
                Console.WriteLine(VideoRuns.Line($"video frames shown: {playing.Presenting.Length} in {playing.Seconds:0.0} s = {playing.Presenting.Length / playing.Seconds:0.00} a second (the video's own rate {Fps}); loops {loops}"));
                Console.WriteLine(VideoRuns.Line($"allocated by the frames while playing: {playing.MainThreadBytes / (double)playing.Times.Length:0.0} bytes a frame"));
                foreach (var sample in playing.Memory)
                {
                    Console.WriteLine(sample);
                }
                // The backend is still open here, so the count shows what hiding alone leaves
                // behind; the half second gives a decoder time to exit.
                widget.Owner.SetActive(false);
                Thread.Sleep(500);
                var (children, zombies) = VideoRuns.Children(Environment.ProcessId);
                Console.WriteLine($"after the widget is hidden: child processes {children}, zombies {zombies}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static KrCrosspromo BuildWidget(Scene scene, SceneObject canvas)
    {
        var root = scene.CreateObject("crossPromo", canvas, RectNode.Fill());
        // Inactive before the component is added, so the widget does not start with its fields
        // still unset.
        root.SetActive(false);
        var widget = root.AddComponent<KrCrosspromo>();
        var frame = scene.CreateObject("crossPromoFrame", root, RectNode.Fill());
        widget._container = frame;
        widget._containerButton = frame.AddComponent<ButtonElement>();
        widget._videoContent = scene.CreateObject("crossPromoVideo", frame, RectNode.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height)))
            .AddComponent<ImageElement>();
        widget._renderTarget = new PixelImage(Width, Height);
        var player = scene.CreateObject("crossPromoPlayer", frame);
        player.AddComponent<VideoPlayer>().Looping = true;
        // Only the object is handed over; _videoPlayer is not assigned here, hence the null checks
        // in Play.
        widget._videoPlayerObject = player;
        widget._gameName = scene.CreateObject("crossPromoName", frame, RectNode.Fill()).AddComponent<TextElement>();
        return widget;
    }
}
