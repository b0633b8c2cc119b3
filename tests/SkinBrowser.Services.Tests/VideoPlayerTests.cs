/*
 * Checks the video player end to end: real ffmpeg decodes the fixture's small clips while a
 * headless host steps the scene. Each playback test builds a Run, which holds one host with one
 * player and counts the notices it raises, then steps the host with Until or Frames and compares
 * the counts. Until returns as soon as its condition holds, whereas Frames steps on to show that
 * nothing more happens. AssertOneError holds the checks shared by the failure tests, and the last
 * two theories feed log lines straight to FfmpegLogReader without a player.
 */
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.Video;

namespace SkinBrowser.Tests.Platform;

/// <summary>
/// The fixture is shared by all tests of the class, so the clips are encoded once. Files added
/// through Write land in that same folder, which is why each test picks its own file names.
/// </summary>
public sealed class VideoPlayerTests(VideoFixture video) : IClassFixture<VideoFixture>
{
    /// <summary>A scene of one player, and every notice it raised with the thread it came on.</summary>
    private sealed class Run : IDisposable
    {
        private readonly int _mainThread = Environment.CurrentManagedThreadId;

        /// <summary>
        /// The configure action runs after Source is set and before any notice is counted, so it
        /// can change the target image, looping or the ffmpeg path ahead of the first Play.
        /// </summary>
        public Run(string source, Action<VideoPlayer>? configure = null)
        {
            VideoPlayer? player = null;
            // The scene callback has to run before New returns, because the player it creates is
            // used right below.
            Host = DesktopHost.New(scene => player = scene.CreateObject("video").AddComponent<VideoPlayer>());
            Player = player!;
            Player.Source = source;
            configure?.Invoke(Player);
            Player.PrepareCompleted += p => Note(p, () => Prepared++);
            Player.ErrorReceived += (p, message) => Note(p, () => Errors.Add(message));
            Player.LoopPointReached += p => Note(p, () => LoopPoints++);
        }

        public HeadlessHost Host { get; }

        public VideoPlayer Player { get; }

        public int Prepared { get; private set; }

        public List<string> Errors { get; } = [];

        public int LoopPoints { get; private set; }

        /// <summary>Notices that came on another thread or from another player.</summary>
        public int Misdelivered { get; private set; }

        /// <summary>
        /// The image's version serves as the count of frames shown; it is 0 while the player has no
        /// image yet.
        /// </summary>
        public int Shown => Player.TargetImage?.Version ?? 0;

        public void Until(Func<bool> condition) =>
            Assert.True(Host.RunUntil(condition), "the player did not get there in time");

        public void Dispose() => Host.Dispose();

        /// <summary>
        /// A misdelivered notice is still recorded, so a test can wait for it and then fail on
        /// Misdelivered rather than on a timeout.
        /// </summary>
        private void Note(VideoPlayer from, Action record)
        {
            if (from != Player || Environment.CurrentManagedThreadId != _mainThread)
            {
                Misdelivered++;
            }
            record();
        }
    }

    [FfmpegFact]
    public void Prepare_reads_the_size_rate_and_length_and_shows_no_frame_before_play()
    {
        using var run = new Run(video.Clip);
        run.Player.Prepare();
        run.Until(() => run.Prepared > 0);
        Assert.True(run.Player.IsPrepared);
        Assert.False(run.Player.IsPlaying);
        Assert.Equal((VideoFixture.Width, VideoFixture.Height), (run.Player.Width, run.Player.Height));
        Assert.Equal(VideoFixture.Frames, run.Player.FrameRate);
        Assert.Equal(1.0, run.Player.Length, 0.05);
        Assert.Equal((VideoFixture.Width, VideoFixture.Height), (run.Player.TargetImage!.Width, run.Player.TargetImage.Height));
        // Thirty steps are half a second at 60 Hz, enough for about five frames if preparing had
        // started playback by mistake.
        run.Host.Frames(30);
        Assert.Equal(1, run.Prepared);
        Assert.Equal(0, run.Shown);
        Assert.Empty(run.Errors);
        Assert.Equal(0, run.Misdelivered);
    }

    [FfmpegTheory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Plays_every_frame_once_on_real_time_and_then_reports_the_end(float timeScale)
    {
        using var run = new Run(video.Clip);
        run.Host.Clock.TimeScale = timeScale;
        var frames = new List<byte[]>();
        long firstShownAt = -1;
        run.Player.Play();
        run.Until(() =>
        {
            if (run.Shown > frames.Count)
            {
                // The pixels are copied because the player may write the next frame into the same
                // array. If two frames came between two checks, the later picture would be stored
                // twice or the count would fall short, and the asserts below would fail.
                frames.Add((byte[])run.Player.TargetImage!.Pixels.Clone());
                firstShownAt = firstShownAt < 0 ? run.Host.Clock.FrameCount : firstShownAt;
            }
            return run.LoopPoints > 0;
        });
        var endedAt = run.Host.Clock.FrameCount;
        Assert.Equal(VideoFixture.Frames, run.Shown);
        Assert.Equal(VideoFixture.Frames, frames.Count);
        // Arrays compare by reference, so the pixels are turned into strings to count different
        // pictures.
        Assert.Equal(VideoFixture.Frames, frames.Select(Convert.ToBase64String).Distinct().Count());
        // Ten frames at 10 a second on a 60 Hz clock: each frame stays up six clock steps at least.
        Assert.True(endedAt - firstShownAt >= 60, $"the video ended {endedAt - firstShownAt} steps after its first frame");
        Assert.False(run.Player.IsPlaying);
        // Time stays at the start of the last frame: the tenth frame at 10 a second begins at 0.9.
        Assert.Equal(0.9, run.Player.Time, 0.001);

        // The image stores its bottom row first: the red band of the video's top rows lies at the top.
        var image = run.Player.TargetImage!;
        // Row 46 of 48 is the second from the top and lies inside the red band of eight rows; row
        // 1 lies far outside it.
        var top = image.GetPixel(VideoFixture.Width / 2, VideoFixture.Height - 2);
        var bottom = image.GetPixel(VideoFixture.Width / 2, 1);
        Assert.True(top.R > 180 && top.G < 80 && top.B < 80, $"top row is {top}");
        Assert.False(bottom.R > 180 && bottom.G < 80 && bottom.B < 80, $"bottom row is {bottom}");

        // Another second of steps shows that the end is reported once and no frame follows it.
        run.Host.Frames(60);
        Assert.Equal(1, run.LoopPoints);
        Assert.Equal(VideoFixture.Frames, run.Shown);
        Assert.Empty(run.Errors);
        Assert.Equal(0, run.Misdelivered);
        Assert.Equal(-1, run.Player.DecoderProcessId);
    }

    [FfmpegFact]
    public void Looping_plays_on_past_each_end_until_it_is_switched_off()
    {
        using var run = new Run(video.Clip, p => p.Looping = true);
        run.Player.Play();
        run.Until(() => run.LoopPoints >= 2);
        Assert.True(run.Player.IsPlaying);
        // More than 20 frames means the third pass has already begun when the second end is seen,
        // so looping leaves no gap there.
        Assert.True(run.Shown > 2 * VideoFixture.Frames);
        // Switching looping off does not stop the player at once; the wait below lets the current
        // pass run out.
        run.Player.Looping = false;
        run.Until(() => !run.Player.IsPlaying);
        Assert.Empty(run.Errors);
        Assert.Equal(0, run.Misdelivered);
        Assert.Equal(-1, run.Player.DecoderProcessId);
    }

    [FfmpegFact]
    public void Pause_holds_the_frame_and_play_goes_on_from_it_without_losing_frames()
    {
        using var run = new Run(video.Clip);
        run.Player.Play();
        run.Until(() => run.Shown >= 3);
        run.Player.Pause();
        var held = run.Shown;
        // 120 steps are two seconds, longer than the whole clip, so a player whose time ran on
        // during the pause would reach the end here.
        run.Host.Frames(120);
        Assert.Equal(held, run.Shown);
        Assert.False(run.Player.IsPlaying);
        Assert.Equal(0, run.LoopPoints);
        run.Player.Play();
        run.Until(() => run.LoopPoints > 0);
        // Ten frames in total, counted across the pause, mean none was skipped or shown twice.
        Assert.Equal(VideoFixture.Frames, run.Shown);
        Assert.Empty(run.Errors);
    }

    [FfmpegFact]
    public void Another_source_stops_the_video_and_the_next_prepare_reads_the_new_file()
    {
        var second = video.Write("second.mp4", File.ReadAllBytes(video.Clip));
        // Large frames keep the decoder waiting on the full pipe, so it is still there to be looked at.
        using var run = new Run(video.Clip, p => p.TargetImage = new PixelImage(320, 240));
        run.Player.Play();
        run.Until(() => run.Shown > 0);
        run.Player.Source = second;
        Assert.False(run.Player.IsPlaying);
        Assert.False(run.Player.IsPrepared);
        Assert.Equal(-1, run.Player.DecoderProcessId);
        run.Player.Prepare();
        // Play prepared the first file and raised the first notice, so the second one belongs to
        // the new source.
        run.Until(() => run.Prepared == 2);
        // Linux lists a process's arguments under /proc, which shows that the running decoder was
        // started on the new file.
        Assert.Contains(second, File.ReadAllText($"/proc/{run.Player.DecoderProcessId}/cmdline"), StringComparison.Ordinal);
        Assert.Empty(run.Errors);
    }

    [FfmpegFact]
    public void A_given_target_keeps_its_size_and_receives_scaled_frames()
    {
        var target = new PixelImage(32, 24);
        using var run = new Run(video.Clip, p => p.TargetImage = target);
        run.Player.Play();
        run.Until(() => target.Version > 0);
        Assert.Same(target, run.Player.TargetImage);
        Assert.Equal((32, 24), (run.Player.Width, run.Player.Height));
        // In a target 24 rows high the red band shrinks from eight rows to four, so the top row,
        // 23, is still red.
        var top = target.GetPixel(16, 23);
        Assert.True(top.R > 180 && top.G < 80 && top.B < 80, $"top row is {top}");
    }

    [FfmpegTheory]
    [InlineData("-y")]
    [InlineData("http:example.mp4")]
    [InlineData("a b 'c\" $(x).mp4")]
    public void Plays_a_file_whatever_its_name_looks_like(string name)
    {
        var path = video.Write(name, File.ReadAllBytes(video.Clip));
        using var run = new Run(path);
        run.Player.Play();
        // Waiting for an error as well ends the test at once with the message, not with a timeout.
        run.Until(() => run.Shown > 0 || run.Errors.Count > 0);
        Assert.Empty(run.Errors);
        Assert.Equal(1, run.Prepared);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter; the same holds for Ending.
    /// </summary>
    public enum BadFile
    {
        RandomBytes,
        TruncatedBeforeIndex,
        TruncatedFrames,
        Picture,
        Text,
    }

    [FfmpegTheory]
    [InlineData(BadFile.RandomBytes)]
    [InlineData(BadFile.TruncatedBeforeIndex)]
    [InlineData(BadFile.TruncatedFrames)]
    [InlineData(BadFile.Picture)]
    [InlineData(BadFile.Text)]
    public void A_file_that_is_not_a_whole_video_raises_one_error_notice(BadFile kind)
    {
        var path = kind switch
        {
            BadFile.RandomBytes => video.Write("random.mp4", RandomBytes(20_000)),
            BadFile.TruncatedBeforeIndex => video.TruncatedBeforeIndex,
            BadFile.TruncatedFrames => video.TruncatedFrames,
            BadFile.Picture => video.Picture,
            _ => video.Write("notes.txt", "not a video\n"u8.ToArray()),
        };
        AssertOneError(new Run(path), kind.ToString());
    }

    public static TheoryData<string> BadSources => new()
    {
        "",
        "/no/such/folder/video.mp4",
        "http://127.0.0.1:9/video.mp4",
        "file:///etc/hostname",
        "/tmp",
        "/dev/zero",
        "/tmp/line\nbreak.mp4",
    };

    /// <summary>
    /// A plain Theory, as these sources must be refused before any decoder starts; it therefore
    /// runs without ffmpeg too.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_source_that_is_not_an_existing_file_raises_one_error_notice_without_a_decoder(string source)
    {
        using var run = new Run(source);
        // AssertOneError calls Play again, so a second Play on a refused source must not add a
        // second notice.
        run.Player.Play();
        Assert.Equal(-1, run.Player.DecoderProcessId);
        AssertOneError(run, source);
    }

    [Fact]
    public void No_ffmpeg_program_raises_one_error_notice()
    {
        // The file exists, so the failure comes from the missing program and not from the source;
        // the message check below confirms it.
        var path = video.Write("any.mp4", RandomBytes(1000));
        var missing = Path.Combine(video.Folder, "no-such-ffmpeg");
        var run = new Run(path, p => p.FfmpegPath = missing);
        AssertOneError(run, "no ffmpeg");
        Assert.Contains("could not be started", run.Errors[0], StringComparison.Ordinal);
    }

    public enum Ending
    {
        Stop,
        Hide,
        Destroy,
    }

    [FfmpegTheory]
    [InlineData(Ending.Stop)]
    [InlineData(Ending.Hide)]
    [InlineData(Ending.Destroy)]
    public void Stopping_hiding_or_destroying_the_player_ends_its_ffmpeg_process(Ending ending)
    {
        // Frames scaled up to 320x240 fill the pipe at once, so the decoder is sure to be running, held by the
        // full ring, when the player ends it.
        using var run = new Run(video.Clip, p => p.TargetImage = new PixelImage(320, 240));
        run.Player.Play();
        run.Until(() => run.Shown > 0);
        // Read before the player is ended, because the property gives -1 afterwards.
        var pid = run.Player.DecoderProcessId;
        Assert.True(pid > 0);
        Assert.True(File.Exists($"/proc/{pid}/cmdline"));
        switch (ending)
        {
            case Ending.Stop:
                run.Player.Stop();
                break;
            case Ending.Hide:
                run.Player.Owner.SetActive(false);
                break;
            default:
                run.Host.Scene.Destroy(run.Player.Owner);
                break;
        }
        Assert.False(run.Player.IsPlaying);
        Assert.Equal(-1, run.Player.DecoderProcessId);
        // Gone from the process table, so reaped as well as ended.
        Assert.True(Poll.Until(() => !Directory.Exists($"/proc/{pid}")), $"ffmpeg {pid} is still there");
        if (ending == Ending.Hide)
        {
            // Showing the player again must not resume the video, which the unchanged frame count
            // below proves.
            run.Player.Owner.SetActive(true);
        }
        var shown = run.Shown;
        run.Host.Frames(30);
        Assert.Equal(shown, run.Shown);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData("  Stream #0:0(und): Video: rawvideo (RGBA / 0x41424752), rgba(pc, gbr/unknown/unknown, progressive), 64x48 [SAR 1:1 DAR 4:3], q=2-31, 983 kb/s, 10 fps, 10 tbn (default)", 64, 48, 10)]
    [InlineData("  Stream #0:0: Video: rawvideo (RGBA / 0x41424752), rgba, 1280x720, q=2-31, 29.97 fps, 29.97 tbn", 1280, 720, 29.97)]
    [InlineData("  Stream #0:0: Video: rawvideo (RGBA / 0x41424752), rgba, 320x180, 24 tbr", 320, 180, 24)]
    [InlineData("  Stream #0:0: Video: rawvideo (RGBA / 0x41424752), rgba, 16x16, 1k fps", 16, 16, 1000)]
    [InlineData("  Stream #0:0: Video: rawvideo (RGBA / 0x41424752), rgba, 9000x9000, 10 fps", 0, 0, 0)]
    [InlineData("  Stream #0:0: Audio: pcm_s16le, 44100 Hz, 2 channels", 0, 0, 0)]
    public void The_output_stream_line_gives_the_frame_size_and_rate(string line, int width, int height, double rate)
    {
        var ok = FfmpegLogReader.TryParseStreamLine(line, out var w, out var h, out var r);
        Assert.Equal(width > 0, ok);
        Assert.Equal((width, height), (w, h));
        Assert.Equal(rate, r, 0.001);
    }

    [Theory]
    [InlineData("  Duration: 00:00:01.00, start: 0.000000, bitrate: 22 kb/s", 1.0)]
    [InlineData("  Duration: 01:02:03.50, start: 0.000000", 3723.5)]
    [InlineData("  Duration: N/A, start: 0.000000, bitrate: N/A", 0)]
    public void The_duration_line_gives_the_length(string line, double seconds)
    {
        Assert.Equal(seconds > 0, FfmpegLogReader.TryParseDuration(line, out var s));
        Assert.Equal(seconds, s, 0.001);
    }

    /// <summary>
    /// Takes over the run and disposes it. The caller can still read Errors afterwards, since that
    /// list belongs to the run and not to the host.
    /// </summary>
    private static void AssertOneError(Run run, string what)
    {
        using (run)
        {
            run.Player.Play();
            run.Until(() => run.Errors.Count > 0);
            // Thirty further steps give a second notice the time to turn up before the count is
            // checked.
            run.Host.Frames(30);
            Assert.True(run.Errors.Count == 1, $"{what}: {run.Errors.Count} error notices");
            Assert.False(string.IsNullOrWhiteSpace(run.Errors[0]));
            Assert.Equal(0, run.LoopPoints);
            Assert.False(run.Player.IsPrepared);
            Assert.False(run.Player.IsPlaying);
            Assert.Equal(-1, run.Player.DecoderProcessId);
            Assert.Equal(0, run.Misdelivered);
            // No frame may be shown, and that includes the clip cut at 60%, whose index is intact.
            Assert.Equal(0, run.Shown);
        }
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
