using SkinBrowser.Platform;

namespace KestrelSdk;

/// <summary>
/// One kind of cached promotion medium: which members of an entry name and address it, its fixed extension,
/// its flag, the wait after a download, its log lines, and what its bytes must be before they are cached.
/// </summary>
public sealed class CrossPromoMedium
{
    /// <summary>The largest picture cached or shown, in pixels: far above any banner or icon, far below a memory risk.</summary>
    public const int MaxImagePixels = 2048 * 2048;

    public static readonly CrossPromoMedium Video = new()
    {
        NamePart = e => e.appvideoname,
        Address = e => e.appvideourl,
        Extension = ".mp4",
        IsCached = e => e.isVideoDownloaded,
        MarkCached = e => e.isVideoDownloaded = true,
        WaitAfterWriteSeconds = 1,
        AvailableLine = "video is available ",
        DownloadingLine = e => "video is downloading" + e.appvideourl,
        PathLine = " video Path : ",
        DoneLine = "video is downloaded",
        MaxBytes = limits => limits.Video,
        LimitSetting = "InputLimits.ResponseBytes.Video",
        Check = CheckVideo,
    };

    public static readonly CrossPromoMedium Banner = Picture(e => e.appbannername, e => e.appbannerurl, e => e.isBannerDownloaded, e => e.isBannerDownloaded = true);

    public static readonly CrossPromoMedium Icon = Picture(e => e.appiconname, e => e.appiconurl, e => e.isIconDownloaded, e => e.isIconDownloaded = true);

    private CrossPromoMedium()
    {
    }

    public required Func<KrCrossPromoAsset, string> NamePart { get; init; }

    public required Func<KrCrossPromoAsset, string> Address { get; init; }

    /// <summary>Fixed whatever the bytes are: images are decoded by content.</summary>
    public required string Extension { get; init; }

    public required Func<KrCrossPromoAsset, bool> IsCached { get; init; }

    public required Action<KrCrossPromoAsset> MarkCached { get; init; }

    public float WaitAfterWriteSeconds { get; init; }

    public required string AvailableLine { get; init; }

    public required Func<KrCrossPromoAsset, string> DownloadingLine { get; init; }

    public required string PathLine { get; init; }

    public required string DoneLine { get; init; }

    /// <summary>The body limit of this kind of download: a larger answer is refused before it is read whole.</summary>
    public required Func<ResponseLimits, long> MaxBytes { get; init; }

    /// <summary>The setting that holds <see cref="MaxBytes"/>, as a line names it.</summary>
    public required string LimitSetting { get; init; }

    /// <summary>Why the bytes are not this medium, or none when they are. Runs off the main thread.</summary>
    public required Func<byte[], string?> Check { get; init; }

    /// <summary>Banners and icons: the same extension, checks and log lines, from their own members.</summary>
    private static CrossPromoMedium Picture(Func<KrCrossPromoAsset, string> namePart, Func<KrCrossPromoAsset, string> address,
        Func<KrCrossPromoAsset, bool> isCached, Action<KrCrossPromoAsset> markCached) => new()
    {
        NamePart = namePart,
        Address = address,
        Extension = ".jpg",
        IsCached = isCached,
        MarkCached = markCached,
        AvailableLine = "Banner is available ",
        DownloadingLine = _ => "Banner is downloading",
        PathLine = " Banner Path : ",
        DoneLine = "Banner is downloaded",
        MaxBytes = limits => limits.Image,
        LimitSetting = "InputLimits.ResponseBytes.Image",
        Check = CheckImage,
    };

    private static string? CheckImage(byte[] bytes) =>
        ImageCodec.TryDecode(bytes, out _, out var error, MaxImagePixels) ? null : error;

    /// <summary>An MP4 file opens with its file-type box: a 32-bit size of at least 8, then "ftyp".</summary>
    private static string? CheckVideo(byte[] bytes)
    {
        if (bytes.Length < 8 || bytes[4] != 'f' || bytes[5] != 't' || bytes[6] != 'y' || bytes[7] != 'p')
        {
            return "The data is not an MP4 video.";
        }
        var size = (uint)(bytes[0] << 24 | bytes[1] << 16 | bytes[2] << 8 | bytes[3]);
        return size is >= 8 and <= 4096 ? null : "The data is not an MP4 video.";
    }
}
