/*
 * Checks the demo content generator: that its output is repeatable, that skins, catalogues and
 * media are well formed, that videos can be left out and made later, and that damaged content is
 * generated again. A full set is costly, so one fixture generates it once and the tests compare
 * against it. They only read that shared folder; a test that needs other options or damages files
 * works in a temporary folder of its own. Byte comparisons go through Files, which maps relative
 * paths to contents.
 */
using System.Text.Json;
using SkiaSharp;

namespace SkinServer.Tests;

/// <summary>Content of the default count and seed, generated once for the class.</summary>
public sealed class DefaultContentFixture : IDisposable
{
    private readonly TempFolder _folder = new();

    public DefaultContentFixture()
    {
        // Property and field initialisers run before the constructor body, so Log and the folder
        // are ready here although they are declared further down.
        Result = DemoContent.Generate(Folder, DemoContent.DefaultSkinCount, DemoContent.DefaultSeed, Log.Add);
    }

    public string Folder => _folder.Sub("content");

    public DemoContentResult Result { get; }

    public List<string> Log { get; } = [];

    public void Dispose() => _folder.Dispose();
}

public sealed class GeneratorTests(DefaultContentFixture content) : IClassFixture<DefaultContentFixture>
{
    /// <summary>
    /// The order matters: the layout test picks a name by index, 0 for 32 rows, 1 for classic arms
    /// and 2 for slim ones.
    /// </summary>
    private static readonly string[] Layouts = ["64x32", "64x64 classic", "64x64 slim"];

    [Fact]
    public void Same_seed_gives_the_same_bytes_and_another_seed_other_skins()
    {
        using var folder = new TempFolder();
        DemoContent.Generate(folder.Sub("again"), DemoContent.DefaultSkinCount, DemoContent.DefaultSeed);
        DemoContent.Generate(folder.Sub("other"), 40, DemoContent.DefaultSeed + 1);

        var first = Files(content.Folder);
        var again = Files(folder.Sub("again"));
        // Comparing the names first catches extra files, and means the lookup by key on the next
        // line cannot miss.
        Assert.Equal(first.Keys.Order(), again.Keys.Order());
        Assert.All(first, file => Assert.True(file.Value.SequenceEqual(again[file.Key]), $"{file.Key} differs"));
        var other = Directory.GetFiles(Path.Combine(folder.Sub("other"), "skins"));
        // Each skin is compared with the one of the same number under the default seed. More than
        // 35 of the 40 must differ, which leaves room for a few to coincide. The default set needs
        // at least 40 skins, or the lookup fails.
        Assert.True(other.Count(f => !File.ReadAllBytes(f).SequenceEqual(first[Path.Combine("skins", Path.GetFileName(f))])) > 35);
    }

    [Fact]
    public void Without_videos_the_content_is_the_same_but_for_the_videos_and_progress_climbs_to_one()
    {
        using var folder = new TempFolder();
        var shares = new List<double>();
        var result = DemoContent.Generate(folder.Sub("plain"), DemoContent.DefaultSkinCount, DemoContent.DefaultSeed, progress: shares.Add, videos: false);

        Assert.False(result.VideosWritten);
        Assert.Empty(Directory.GetFiles(folder.Sub("plain"), "*.mp4", SearchOption.AllDirectories));
        var all = Files(content.Folder);
        var plain = Files(folder.Sub("plain"));
        // Skins, players, pictures and the promotion catalogue are those of the full content, byte for byte.
        Assert.All(plain.Where(f => !f.Key.StartsWith("ads", StringComparison.Ordinal)), f => Assert.True(f.Value.SequenceEqual(all[f.Key]), $"{f.Key} differs"));
        // Files under ads are left out of the byte comparison above, but their names still count
        // here: the plain set must be the full set less its .mp4 files.
        Assert.Equal(all.Keys.Where(k => !k.EndsWith(".mp4", StringComparison.Ordinal)).Order(), plain.Keys.Order());
        // More reports than skins shows that the work after the skins is reported too.
        Assert.True(shares.Count > DemoContent.DefaultSkinCount);
        // Sorting must change nothing, so progress may repeat a value but never fall back.
        Assert.Equal(shares.Order(), shares);
        Assert.Equal(1, shares[^1]);
    }

    [Fact]
    public async Task Videos_left_out_are_made_on_first_request_with_the_bytes_a_full_generation_writes()
    {
        // Without ffmpeg on this machine the full content has no videos to compare with either.
        Assert.True(content.Result.VideosWritten, "ffmpeg is needed: install Debian's ffmpeg package");
        using var folder = new TempFolder();
        var plain = folder.Sub("plain");
        DemoContent.Generate(plain, DemoContent.DefaultSkinCount, DemoContent.DefaultSeed, videos: false);
        // Collects the lines logged while videos are made, so that the test can count them.
        var made = new List<string>();
        await using var host = await SkinServerHost.StartAsync(new SkinServerOptions
        {
            ContentFolder = plain,
            Log = _ => { },
            MakeMissingMedia = path => DemoContent.MakeMissingVideo(plain, path, made.Add),
        });
        using var http = new HttpClient();

        // The file is not on disk yet, so this request has to trigger its making. The bytes can be
        // compared because both folders use the same count and seed.
        var promo = await http.GetByteArrayAsync(new Uri(host.BaseAddress, "promo/media/caverndash_video.mp4"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Folder, "promo", "media", "caverndash_video.mp4")), promo);
        // The rewarded ad is listed although its video is not written yet, and is made when asked for.
        using var config = await http.PostAsync(new Uri(host.BaseAddress, "ads/config"), new FormUrlEncodedContent([new("app_key", "k")]));
        var answer = JsonDocument.Parse(await config.Content.ReadAsStringAsync()).RootElement;
        // The address must be absolute, since it is fetched below without a base address.
        var rewarded = answer.GetProperty("rewarded").GetProperty("ads")[0].GetProperty("video_url").GetString()!;
        Assert.EndsWith("ads/media/brickracer_rewarded.mp4", rewarded, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Folder, "ads", "media", "brickracer_rewarded.mp4")), await http.GetByteArrayAsync(new Uri(rewarded)));
        // One line for the promotion video and one for the rewarded ad: two requests, two videos
        // made.
        Assert.Equal(2, made.Count(l => l.StartsWith("Made ", StringComparison.Ordinal)));

        // Anything else that is missing stays a 404; nothing is made for it.
        using var other = await http.GetAsync(new Uri(host.BaseAddress, "promo/media/nothing_video.mp4"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, other.StatusCode);
        // A video's name is not enough: asked for under the skins folder, nothing is made and the
        // result is false.
        Assert.False(DemoContent.MakeMissingVideo(plain, Path.Combine(plain, "skins", "brickracer_video.mp4")));
    }

    [Fact]
    public void Every_skin_decodes_at_its_layout_size_with_every_inner_face_opaque_and_the_model_pixel_telling_slim_apart()
    {
        // Counts files per layout across catalogue skins and player skins together.
        var seen = new Dictionary<string, int>();
        var skins = Directory.GetFiles(Path.Combine(content.Folder, "skins"), "*.png")
            .Concat(Directory.GetFiles(Path.Combine(content.Folder, "players"), "*.png"));
        foreach (var file in skins)
        {
            using var bitmap = SKBitmap.Decode(file);
            Assert.NotNull(bitmap);
            Assert.Equal(64, bitmap.Width);
            Assert.Contains(bitmap.Height, new[] { 32, 64 });
            byte Alpha(int x, int y) => bitmap.GetPixel(x, y).Alpha;

            // A slim skin is one whose arm texture leaves the fourth column unused; the generator must then
            // leave the model-choice pixel (x 50, y 44 from the bottom: column 50, row 19) clear, and only then.
            var slim = bitmap.Height == 64 && SkinLayout.OutsideSlimRightArm().All(p => Alpha(p.X, p.Y) == 0);
            // Height decides first, because slim can only be true for a skin 64 rows high.
            var layout = bitmap.Height == 32 ? Layouts[0] : slim ? Layouts[2] : Layouts[1];
            seen[layout] = seen.GetValueOrDefault(layout) + 1;
            if (bitmap.Height == 64)
            {
                // Bitmap rows count from the top, so 44 from the bottom becomes 64 - 44 - 1 = 19.
                // Comparing two booleans fails both ways: a slim skin with the pixel set, or a
                // classic one with it clear.
                Assert.True((Alpha(50, 64 - 44 - 1) == 0) == slim, $"{file}: model pixel does not match the arm width");
            }

            // Which pixels must be opaque depends on height and arm width, so both are passed on.
            // The list is kept to report how many are wrong and where the first one is.
            var holes = SkinLayout.InnerFaces(bitmap.Height, slim).SelectMany(SkinLayout.Pixels).Where(p => Alpha(p.X, p.Y) != 255).ToList();
            // The message is built even when there are no holes, so FirstOrDefault is needed;
            // First would throw on the empty list.
            Assert.True(holes.Count == 0, $"{file} ({layout}): {holes.Count} see-through inner pixels, first at {holes.FirstOrDefault()}");
        }

        // Without a minimum of 20 for each layout, the loop above could pass with a layout absent;
        // one that was never seen counts as 0.
        Assert.All(Layouts, layout => Assert.True(seen.GetValueOrDefault(layout) >= 20, $"only {seen.GetValueOrDefault(layout)} {layout} skins"));
    }

    [Fact]
    public void Outer_layer_pixels_are_opaque_or_fully_clear()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(content.Folder, "skins"), "*.png"))
        {
            using var bitmap = SKBitmap.Decode(file);
            // Every pixel is checked, inner ones included; any alpha between 1 and 254 fails.
            Assert.All(bitmap.Pixels, p => Assert.True(p.Alpha is 0 or 255, $"{file}: alpha {p.Alpha}"));
        }
    }

    [Fact]
    public void Catalogue_lists_every_skin_in_order_with_about_one_in_five_locked()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Folder, "catalogue.json")));
        var skins = document.RootElement.GetProperty("skins").EnumerateArray().ToList();

        Assert.Equal(DemoContent.DefaultSkinCount, skins.Count);
        Assert.Equal(skins.Count, Directory.GetFiles(Path.Combine(content.Folder, "skins"), "*.png").Length);
        Assert.All(skins.Select((s, i) => (s, i)), e => Assert.Equal(e.i.ToString(System.Globalization.CultureInfo.InvariantCulture), e.s.GetProperty("skinid").GetString()));
        var locked = skins.Count(s => s.GetProperty("skintype").GetString() == "1");
        Assert.Equal(content.Result.LockedCount, locked);
        // The share is drawn from a band around 0.2: out of 100 skins, 12 to 28 may be locked.
        Assert.InRange(locked / (double)skins.Count, 0.12, 0.28);
        Assert.All(skins, s => Assert.Contains(s.GetProperty("skintype").GetString(), new[] { "0", "1" }));
    }

    [Fact]
    public void Catalogue_skins_look_different_from_each_other()
    {
        // Byte arrays compare by reference, so each file becomes a hex string for Distinct to work
        // on its content.
        var distinct = Directory.GetFiles(Path.Combine(content.Folder, "skins")).Select(f => Convert.ToHexString(File.ReadAllBytes(f))).Distinct().Count();
        var fronts = Directory.GetFiles(Path.Combine(content.Folder, "skins")).Select(f =>
        {
            using var bitmap = SKBitmap.Decode(f);
            // Files can differ in bytes and still look alike in one place, so this compares only
            // the decoded colours of the 8 by 8 area at (8, 8).
            return string.Concat(SkinLayout.Pixels((8, 8, 8, 8)).Select(p => bitmap.GetPixel(p.X, p.Y).ToString()));
        }).Distinct().Count();

        Assert.Equal(DemoContent.DefaultSkinCount, distinct);
        Assert.Equal(DemoContent.DefaultSkinCount, fronts);
    }

    [Fact]
    public void Promotion_media_are_what_their_names_and_the_catalogue_say()
    {
        var media = Path.Combine(content.Folder, "promo", "media");
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Folder, "promo", "catalogue.json")));
        var entries = document.RootElement.EnumerateArray().ToList();

        Assert.Equal(content.Result.PromotedApps, entries.Count);
        var icons = entries.Select(e => File.ReadAllBytes(Path.Combine(media, e.GetProperty("appiconurl").GetString()!))).ToList();
        // Exactly one icon must hold PNG data, although the next line wants every icon name to end
        // in .jpg; the set thus includes a file whose name and content disagree.
        Assert.Single(icons, bytes => bytes.AsSpan().StartsWith((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G']));
        Assert.All(entries, e => Assert.EndsWith(".jpg", e.GetProperty("appiconurl").GetString(), StringComparison.Ordinal));
        foreach (var entry in entries)
        {
            var banner = File.ReadAllBytes(Path.Combine(media, entry.GetProperty("appbannerurl").GetString()!));
            Assert.True(banner.AsSpan().StartsWith((byte[])[0xFF, 0xD8, 0xFF]), "banner is not JPEG");
            using var decoded = SKBitmap.Decode(banner);
            Assert.True(decoded.Width > decoded.Height);
            var video = File.ReadAllBytes(Path.Combine(media, entry.GetProperty("appvideourl").GetString()!));
            // An MP4 file opens with a four-byte box size, followed by the box type "ftyp" at
            // offset 4.
            Assert.Equal("ftyp", System.Text.Encoding.ASCII.GetString(video, 4, 4));
        }

        Assert.True(content.Result.VideosWritten);
    }

    [Fact]
    public void Without_ffmpeg_the_generator_says_so_and_writes_no_video()
    {
        using var folder = new TempFolder();
        var log = new List<string>();

        // The first argument is a folder with no ffmpeg in it, so the search fails even on a
        // machine that has it installed.
        var result = DemoContent.GenerateSearching(folder.Path, folder.Sub("content"), 3, 1, log.Add);

        Assert.False(result.VideosWritten);
        Assert.Contains(log, line => line.Contains("ffmpeg", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Path.Combine(folder.Sub("content"), "promo", "media"), "*.mp4"));
        // A missing ffmpeg costs only the videos; the rest of the content is still written.
        Assert.True(File.Exists(Path.Combine(folder.Sub("content"), "catalogue.json")));
    }

    [Fact]
    public void Ensure_generated_leaves_existing_content_alone_and_redoes_an_unfinished_one()
    {
        using var folder = new TempFolder();
        var target = folder.Sub("content");
        // A skins folder without a catalogue stands for a generation that was cut short.
        Directory.CreateDirectory(Path.Combine(target, "skins"));

        Assert.True(DemoContent.EnsureGenerated(target));
        var catalogue = Path.Combine(target, "catalogue.json");
        // The edited text serves as evidence: a second generation would overwrite it. An empty
        // skin list still passes the check.
        File.WriteAllText(catalogue, "{\"skins\":[]}");

        Assert.False(DemoContent.EnsureGenerated(target));
        Assert.Equal("{\"skins\":[]}", File.ReadAllText(catalogue));
    }

    /// <summary>
    /// A null content deletes the file and a string replaces it. An empty image counts as missing,
    /// and a catalogue that parses as JSON but has a malformed entry is refused like plain text.
    /// </summary>
    [Theory]
    [InlineData("catalogue.json", "not json at all", "the catalogue is not a catalogue document")]
    [InlineData("catalogue.json", "{\"skins\":[{\"skinid\":0}]}", "the catalogue is not a catalogue document")]
    [InlineData("skins/17.png", null, "skin 17 is missing")]
    [InlineData("skins/3.png", "", "skin 3 is missing")]
    [InlineData("players/NightOwl_7.png", null, "the skin of player NightOwl_7 is missing")]
    [InlineData("promo/catalogue.json", null, "the promotion catalogue is missing")]
    public void Demo_content_that_fails_its_check_is_generated_again_with_one_line_saying_why(string damaged, string? content, string problem)
    {
        using var folder = new TempFolder();
        var target = folder.Sub("content");
        Assert.True(DemoContent.EnsureGeneratedSearching("", target, null));
        var intact = Files(target);
        var file = Path.Combine(target, damaged);
        // Here content is the test's own parameter, which hides the fixture of the same name.
        if (content is null)
        {
            File.Delete(file);
        }
        else
        {
            File.WriteAllText(file, content);
        }
        var log = new List<string>();

        Assert.True(DemoContent.EnsureGeneratedSearching("", target, log.Add));

        Assert.Single(log, line => line.Contains("failed its check", StringComparison.Ordinal));
        Assert.Equal($"The demo content in {target} failed its check ({problem}), so it is generated again.", log[0]);
        // Generating again must restore the damaged file and leave all the others with the same
        // bytes.
        Assert.Equal(intact, Files(target));
        // False means nothing was generated, so the repaired content passes the check that failed
        // before.
        Assert.False(DemoContent.EnsureGeneratedSearching("", target, log.Add));
    }

    [Fact]
    public void An_uploaded_catalogue_longer_than_the_drawn_skins_passes_the_check()
    {
        using var folder = new TempFolder();
        var target = folder.Sub("content");
        DemoContent.EnsureGeneratedSearching("", target, null);
        // The list runs from id 0 to 299, past the images on disk, so the check must not ask for
        // an image for each entry.
        var upload = "{\"skins\":[" + string.Join(",", Enumerable.Range(0, 300).Select(i => $"{{\"skinid\":\"{i}\",\"skintype\":\"0\"}}")) + "]}";
        File.WriteAllText(Path.Combine(target, "catalogue.json"), upload);

        Assert.False(DemoContent.EnsureGeneratedSearching("", target, null));
        Assert.Equal(upload, File.ReadAllText(Path.Combine(target, "catalogue.json")));
    }

    /// <summary>
    /// Keys are relative to the root, so that two folders in different places can be compared.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);
}
