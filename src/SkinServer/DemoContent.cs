using System.Globalization;
using SkinServer.Generation;
using SkinServer.Serving;

namespace SkinServer;

/// <summary>What <see cref="DemoContent.Generate"/> wrote.</summary>
/// <param name="SkinCount">Catalogue skins, ids 0 to SkinCount − 1.</param>
/// <param name="LockedCount">How many of them the catalogue marks locked.</param>
/// <param name="Players">The player names that the by-name service knows.</param>
/// <param name="PromotedApps">Entries of the promotion catalogue under <see cref="DemoContent.PromoCategoryId"/>.</param>
/// <param name="VideosWritten">False when the ffmpeg program was not found or failed: the videos are then missing.</param>
public sealed record DemoContentResult(int SkinCount, int LockedCount, IReadOnlyList<string> Players, int PromotedApps, bool VideosWritten);

/// <summary>
/// The demo content: original skins drawn by code, their catalogue, a few named players, a promotion
/// catalogue with its media, and house ads for the promoted apps. The same seed and count always give the same
/// files.
/// </summary>
public static class DemoContent
{
    /// <summary>The skin count of the default content.</summary>
    // Whole pages of nine, so that browsing reaches every demo skin.
    public const int DefaultSkinCount = 243;

    /// <summary>The seed of the default content.</summary>
    public const int DefaultSeed = 20240;

    /// <summary>The largest skin count that <see cref="Generate"/> accepts.</summary>
    public const int MaxSkinCount = 100_000;

    /// <summary>The "cat_id" under which the promotion catalogue lists the demo apps.</summary>
    public const string PromoCategoryId = "1";

    /// <summary>The named players of the by-name service.</summary>
    public static IReadOnlyList<string> PlayerNames { get; } = ["PixelQueen", "Blocky_Bob", "Captain_Cube", "lava_lily", "Zed9000", "NightOwl_7"];

    private static readonly PromotedApp[] Apps =
    [
        new("Brick Racer", "brickracer", "Race the blocks!", "Kart racing on tracks you build yourself, brick by brick.", "1,000,000+", "1",
            Rgba.Of(96, 170, 236), Rgba.Of(92, 176, 74), Rgba.Of(240, 120, 36)),
        new("Pixel Farm Tales", "pixelfarm", "Grow your farm", "Plant, harvest and trade in a cosy pixel valley.", "500,000+", "1",
            Rgba.Of(150, 210, 240), Rgba.Of(120, 190, 70), Rgba.Of(236, 196, 52)),
        new("Cavern Dash", "caverndash", "Run. Jump. Dig.", "An endless runner through glowing caves full of gems.", "100,000+", "1",
            Rgba.Of(58, 40, 96), Rgba.Of(90, 80, 110), Rgba.Of(120, 230, 210)),
        new("Sky Islands", "skyislands", "Build in the clouds", "Float your own island and link it to your friends' by bridges.", "250,000+", "1",
            Rgba.Of(130, 200, 250), Rgba.Of(236, 236, 240), Rgba.Of(110, 90, 200)),
        new("Tiny Town Builder", "tinytown", "Plan your town", "Lay out streets, parks and shops for a town of tiny people.", "50,000+", "2",
            Rgba.Of(250, 190, 150), Rgba.Of(70, 160, 150), Rgba.Of(214, 60, 70)),
    ];

    /// <summary>
    /// Writes the demo content into <paramref name="folder"/> (created if missing; files of an earlier run are
    /// replaced). The catalogue is written last, so a folder with a catalogue is complete.
    /// </summary>
    /// <param name="folder">The content folder.</param>
    /// <param name="skins">How many catalogue skins to draw, 1 to <see cref="MaxSkinCount"/>.</param>
    /// <param name="seed">The seed; the same seed and count give byte-identical files.</param>
    /// <param name="log">Receives progress and the notice when ffmpeg is missing; null: nothing is printed.</param>
    /// <param name="progress">Receives the share of the work done, from 0 to 1, as it goes (on the generating thread).</param>
    /// <param name="videos">False leaves the promotion videos and the rewarded video out, for a host that shows none.</param>
    public static DemoContentResult Generate(string folder, int skins = DefaultSkinCount, int seed = DefaultSeed, Action<string>? log = null,
        Action<double>? progress = null, bool videos = true) =>
        GenerateSearching(Environment.GetEnvironmentVariable("PATH") ?? "", folder, skins, seed, log, progress, videos);

    /// <summary>Share of the work that drawing the skins takes; the promotion media and the catalogue take the rest.</summary>
    private const double SkinsShare = 0.85;

    // programPath: the folders, separated as in PATH, in which ffmpeg is looked for.
    internal static DemoContentResult GenerateSearching(string programPath, string folder, int skins, int seed, Action<string>? log,
        Action<double>? progress = null, bool videos = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(skins, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(skins, MaxSkinCount);
        log ??= _ => { };
        progress ??= _ => { };
        var layout = new ContentLayout(folder);
        Directory.CreateDirectory(layout.SkinsFolder);
        Directory.CreateDirectory(layout.PlayersFolder);
        Directory.CreateDirectory(layout.PromoMediaFolder);

        var rng = new Rng(seed, "catalogue");
        var entries = new List<CatalogueDocument.Entry>(skins);
        for (var id = 0; id < skins; id++)
        {
            var skinRng = rng.Fork("skin");
            File.WriteAllBytes(layout.SkinFile(id), DrawSkin(skinRng));
            var locked = rng.Chance(0.2);
            entries.Add(new(id.ToString(CultureInfo.InvariantCulture), locked ? "1" : "0"));
            progress(SkinsShare * (id + 1) / skins);
        }

        log($"Drew {skins} skins.");
        foreach (var name in PlayerNames)
        {
            File.WriteAllBytes(Path.Combine(layout.PlayersFolder, name + ".png"), DrawSkin(new Rng(seed, "player:" + name)));
        }

        var ffmpeg = FindProgram("ffmpeg", programPath);
        var videosWritten = WritePromotion(layout, seed, log, videos ? ffmpeg : null, videos);
        progress(0.97);
        // Left out, the videos can still be made on first request (MakeMissingVideo), so the rewarded ad is listed.
        WriteHouseAds(layout, videosWritten ? VideoSource.Written : !videos && ffmpeg is not null ? VideoSource.OnDemand : VideoSource.None, log);
        AtomicFile.Write(layout.CatalogueFile, CatalogueDocument.Write("Demo Skins", CatalogueDocument.FoundMessage, entries));
        progress(1);
        return new DemoContentResult(skins, entries.Count(e => e.SkinType == "1"), PlayerNames, Apps.Length, videosWritten);
    }

    /// <summary>
    /// Generates the default content into <paramref name="folder"/> unless it already holds a catalogue (an
    /// interrupted run leaves none, so it is redone). Content that fails its own check (a catalogue that is not a
    /// catalogue, a missing skin or player) is generated again, with one log line saying why. Content with a
    /// catalogue but no house ads, as written before there were any, gets its house ads added. Returns true when
    /// it wrote anything. Only for the app's own demo folder: content an operator serves is never rewritten.
    /// </summary>
    /// <param name="folder">The content folder.</param>
    /// <param name="log">As for <see cref="Generate"/>.</param>
    /// <param name="progress">As for <see cref="Generate"/>; told 1 at once when there is nothing to write.</param>
    /// <param name="videos">As for <see cref="Generate"/>.</param>
    public static bool EnsureGenerated(string folder, Action<string>? log = null, Action<double>? progress = null, bool videos = true) =>
        EnsureGeneratedSearching(Environment.GetEnvironmentVariable("PATH") ?? "", folder, log, progress, videos);

    internal static bool EnsureGeneratedSearching(string programPath, string folder, Action<string>? log, Action<double>? progress = null, bool videos = true)
    {
        log ??= _ => { };
        var layout = new ContentLayout(folder);
        if (File.Exists(layout.CatalogueFile))
        {
            if (Check(layout) is { } problem)
            {
                log($"The demo content in {layout.Root} failed its check ({problem}), so it is generated again.");
                GenerateSearching(programPath, folder, DefaultSkinCount, DefaultSeed, log, progress, videos);
                return true;
            }

            if (File.Exists(layout.AdsFile))
            {
                progress?.Invoke(1);
                return false;
            }

            WriteHouseAds(layout, videos ? VideoSource.Written : VideoSource.None, log);
            progress?.Invoke(1);
            return true;
        }

        GenerateSearching(programPath, folder, DefaultSkinCount, DefaultSeed, log, progress, videos);
        return true;
    }

    /// <summary>
    /// What is wrong with generated content that has a catalogue, or none: the catalogue must be a catalogue
    /// document (an uploaded one may list no skins at all), and the skins of its first <see cref="DefaultSkinCount"/> entries (a
    /// developer upload may list more than were drawn), the named players and the promotion catalogue must be there.
    /// </summary>
    internal static string? Check(ContentLayout layout)
    {
        byte[] stored;
        try
        {
            stored = File.ReadAllBytes(layout.CatalogueFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the catalogue cannot be read: " + e.Message;
        }

        var count = CatalogueDocument.CountEntries(stored);
        if (count is null)
        {
            return "the catalogue is not a catalogue document";
        }

        for (var id = 0; id < Math.Min(count.Value, DefaultSkinCount); id++)
        {
            var skin = new FileInfo(layout.SkinFile(id));
            if (!skin.Exists || skin.Length == 0)
            {
                return $"skin {id} is missing";
            }
        }

        foreach (var name in PlayerNames)
        {
            if (!File.Exists(Path.Combine(layout.PlayersFolder, name + ".png")))
            {
                return $"the skin of player {name} is missing";
            }
        }

        return File.Exists(layout.PromoCatalogueFile) ? null : "the promotion catalogue is missing";
    }

    private static byte[] DrawSkin(Rng rng)
    {
        var roll = rng.Next(20);
        var model = roll < 4 ? SkinModel.Legacy : roll < 13 ? SkinModel.Classic : SkinModel.Slim;
        var design = SkinDesigner.Create(rng, model);
        return SkinPainter.Paint(design, rng.Fork("noise"));
    }

    private static bool WritePromotion(ContentLayout layout, int seed, Action<string> log, string? ffmpeg, bool wanted)
    {
        if (ffmpeg is null && wanted)
        {
            log("The ffmpeg program was not found on PATH, so no promotion videos were written (install Debian's ffmpeg package and generate again).");
        }

        var videos = ffmpeg is not null;
        var entries = new List<Dictionary<string, string>>();
        for (var i = 0; i < Apps.Length; i++)
        {
            var app = Apps[i];
            var rng = new Rng(seed, "promo:" + app.Slug);
            var icon = $"{app.Slug}_icon.jpg";
            var banner = $"{app.Slug}_banner.jpg";
            var video = $"{app.Slug}_video.mp4";
            File.WriteAllBytes(Path.Combine(layout.PromoMediaFolder, banner), PromoArt.Banner(app, rng.Fork("banner")));
            // Real promotion servers hand out some PNG icons under ".jpg" names; one demo icon does the same so
            // that clients are shown to decode by content.
            File.WriteAllBytes(Path.Combine(layout.PromoMediaFolder, icon), PromoArt.Icon(app, asPng: i == 2));
            if (ffmpeg is not null)
            {
                videos &= PromoArt.Video(app, rng.Fork("video"), ffmpeg, Path.Combine(layout.PromoMediaFolder, video), log);
            }

            entries.Add(new()
            {
                ["id"] = (i + 1).ToString(CultureInfo.InvariantCulture),
                ["cat_id"] = PromoCategoryId,
                ["appname"] = app.Name,
                ["appstoreid"] = "org.example." + app.Slug,
                ["appiconname"] = "icon",
                ["appiconurl"] = icon,
                ["appbannername"] = "banner",
                ["appbannerurl"] = banner,
                ["appdownloads"] = app.Downloads,
                ["appbannervideourl"] = "",
                ["appvideoname"] = "video",
                ["appvideourl"] = video,
                ["appvideotype"] = app.VideoType,
                ["appdescription"] = app.Description,
                ["appstoreindex"] = (i + 1).ToString(CultureInfo.InvariantCulture),
                ["device_type"] = "android",
                ["created_at"] = $"2024-0{i + 1}-15 10:00:00",
                ["is_active"] = "1",
                ["cat_name"] = "Demo games",
            });
        }

        File.WriteAllBytes(layout.PromoCatalogueFile, PromoDocument.WriteStored(entries));
        log($"Wrote {Apps.Length} promoted apps{(videos ? " with videos" : "")}.");
        return videos;
    }

    /// <summary>
    /// House ads for the promoted apps: a banner drawn for each, an interstitial of each app's promotion banner,
    /// and one rewarded video, the first promotion video there is (none without ffmpeg). The ads file comes last,
    /// so a folder with one has all its media.
    /// </summary>
    private enum VideoSource
    {
        None,
        Written,
        OnDemand,
    }

    private static void WriteHouseAds(ContentLayout layout, VideoSource videos, Action<string> log)
    {
        Directory.CreateDirectory(layout.AdsMediaFolder);
        var banners = new List<AdDocument.Ad>();
        var interstitials = new List<AdDocument.Ad>();
        var rewarded = new List<AdDocument.Ad>();
        foreach (var app in Apps)
        {
            var store = StoreUrl(app);
            var banner = $"{app.Slug}_banner_320x50.png";
            File.WriteAllBytes(Path.Combine(layout.AdsMediaFolder, banner), PromoArt.AdBanner(app));
            banners.Add(new($"banner-{app.Slug}", app.Name, store, banner));

            var art = Path.Combine(layout.PromoMediaFolder, $"{app.Slug}_banner.jpg");
            if (File.Exists(art))
            {
                var interstitial = $"{app.Slug}_interstitial.jpg";
                File.Copy(art, Path.Combine(layout.AdsMediaFolder, interstitial), overwrite: true);
                interstitials.Add(new($"interstitial-{app.Slug}", app.Name, store, interstitial));
            }

            var video = Path.Combine(layout.PromoMediaFolder, $"{app.Slug}_video.mp4");
            var reward = RewardedVideoName(app);
            if (videos == VideoSource.Written && rewarded.Count == 0 && File.Exists(video))
            {
                File.Copy(video, Path.Combine(layout.AdsMediaFolder, reward), overwrite: true);
                rewarded.Add(new($"rewarded-{app.Slug}", app.Name, store, reward, RewardName: "Skin unlock", RewardAmount: 1));
            }
            else if (videos == VideoSource.OnDemand && rewarded.Count == 0)
            {
                rewarded.Add(new($"rewarded-{app.Slug}", app.Name, store, reward, RewardName: "Skin unlock", RewardAmount: 1));
            }
        }

        AtomicFile.Write(layout.AdsFile, AdDocument.WriteStored([], banners, interstitials, rewarded));
        log($"Wrote house ads: {banners.Count} banners, {interstitials.Count} interstitials, {rewarded.Count} rewarded video{(rewarded.Count == 1 ? "" : "s")}.");
    }

    private static string PromoVideoName(PromotedApp app) => $"{app.Slug}_video.mp4";

    private static string RewardedVideoName(PromotedApp app) => $"{app.Slug}_rewarded.mp4";

    private static readonly Lock VideoGate = new();

    /// <summary>
    /// Makes one of the default content's videos that generation left out, when it is first asked for: a
    /// promotion video (<c>{app}_video.mp4</c> in the promotion media) or the rewarded ad's
    /// (<c>{app}_rewarded.mp4</c> in the ads media). The same bytes as a generation with videos would write.
    /// Returns false for any other path, or when ffmpeg is missing or fails.
    /// </summary>
    public static bool MakeMissingVideo(string folder, string path, Action<string>? log = null)
    {
        var layout = new ContentLayout(folder);
        var full = Path.GetFullPath(path);
        var name = Path.GetFileName(full);
        var inPromo = Path.GetDirectoryName(full) == Path.GetFullPath(layout.PromoMediaFolder);
        var inAds = Path.GetDirectoryName(full) == Path.GetFullPath(layout.AdsMediaFolder);
        var app = Apps.FirstOrDefault(a => (inPromo && name == PromoVideoName(a)) || (inAds && name == RewardedVideoName(a)));
        if (app is null || ProgramPath.Find("ffmpeg") is not { } ffmpeg)
        {
            return false;
        }
        log ??= _ => { };
        lock (VideoGate)
        {
            if (File.Exists(full))
            {
                return true;
            }
            var promoVideo = Path.Combine(layout.PromoMediaFolder, PromoVideoName(app));
            if (!File.Exists(promoVideo))
            {
                // The streams are forked in the order generation forks them, so the video is the one it would make.
                var rng = new Rng(DefaultSeed, "promo:" + app.Slug);
                rng.Fork("banner");
                if (!PromoArt.Video(app, rng.Fork("video"), ffmpeg, promoVideo, log))
                {
                    return false;
                }
            }
            if (full != Path.GetFullPath(promoVideo))
            {
                File.Copy(promoVideo, full, overwrite: true);
            }
            log($"Made {name} on first request.");
            return true;
        }
    }

    private static string StoreUrl(PromotedApp app) => "https://play.google.com/store/apps/details?id=org.example." + app.Slug;

    private static string? FindProgram(string program, string searchPath) =>
        ProgramPath.Find(program, name => name == "PATH" ? searchPath : null);
}
