using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SkinBrowser.Tests.Hostile;

/// <summary>The documents of the ad server and the push service, good ones and those of a misbehaviour, as raw bytes.</summary>
public static class HostileDocuments
{
    public const string AdConfigPath = "/ads/config";
    public const string BannerPicturePath = "/ads/media/banner.png";
    public const string InterstitialPicturePath = "/ads/media/interstitial.png";
    public const string RewardedVideoPath = "/ads/media/rewarded.mp4";
    public const string PushRegisterPath = "/push/register";
    public const string PushStreamPath = "/push/stream";
    public const string PlayerId = "hostile-player";
    public const string PushToken = "hostile-token";
    public const string GoodNotificationBody = "Hello from the hostile server";
    public const string PromoCataloguePath = "/promo/catalogue";
    public const string PromoIconPath = "/promo/media/icon.png";
    public const string PromoBannerPath = "/promo/media/banner.png";
    public const string PromoVideoPath = "/promo/media/video.mp4";

    /// <summary>Ads of each kind in <see cref="Misbehaviour.ManyEntries"/>: an answer of about 3 MB, within the document limit of 4 MiB.</summary>
    public const int ManyAds = 4_000;

    /// <summary>Characters of the ad server's error description in <see cref="Misbehaviour.HugeValidText"/>.</summary>
    public const int HugeDescription = 1_000_000;

    /// <summary>Characters of a notification's body in <see cref="Misbehaviour.HugeValidText"/>: within the SDK's event limit.</summary>
    public const int HugeNotificationBody = 60_000;

    /// <summary>Notifications in one answer of the stream in <see cref="Misbehaviour.ManyEntries"/>.</summary>
    public const int ManyNotifications = 10_000;

    /// <summary>The error code the ad server gives the banner in <see cref="Misbehaviour.HugeValidText"/>.</summary>
    public const int HugeErrorCode = 7;

    /// <summary>
    /// An ad-server answer with <paramref name="perKind"/> ads of each kind whose media lie at
    /// <paramref name="picture"/> and <paramref name="video"/>; the banner has the error
    /// <paramref name="bannerError"/> instead of its ads, and the interstitials are named
    /// <paramref name="interstitialName"/>, when one is given.
    /// </summary>
    public static byte[] AdAnswer(int perKind, string picture, string interstitialPicture, string video, string? bannerError = null, string? interstitialName = null)
    {
        var text = new StringBuilder(256 + perKind * 3 * 160);
        text.Append('{');
        Kind(text, "banner", "image_url", picture, perKind, bannerError, null);
        text.Append(',');
        Kind(text, "interstitial", "image_url", interstitialPicture, perKind, null, interstitialName);
        text.Append(',');
        Kind(text, "rewarded", "video_url", video, perKind, null, null);
        return Encoding.UTF8.GetBytes(text.Append('}').ToString());
    }

    /// <summary>
    /// A promotion catalogue of one app named <paramref name="appName"/> whose media lie at the server's media
    /// routes (<paramref name="url"/> gives their addresses) and are kept under <paramref name="mediaName"/>.
    /// </summary>
    public static byte[] PromoCatalogue(Func<string, string> url, string appName = "Hostile Promo", string mediaName = "hostile-1")
    {
        var app = new Dictionary<string, object>
        {
            ["id"] = "1",
            ["cat_id"] = "1",
            ["appname"] = appName,
            ["appstoreid"] = "com.example.hostile",
            ["appiconname"] = mediaName + ".png",
            ["appiconurl"] = url(PromoIconPath),
            ["appbannername"] = mediaName + "-banner.png",
            ["appbannerurl"] = url(PromoBannerPath),
            ["appvideoname"] = mediaName + ".mp4",
            ["appvideourl"] = url(PromoVideoPath),
            ["appdescription"] = "A promoted app",
            ["is_active"] = "1",
        };
        // Slashes unescaped: the catalogue's text is unescaped once before it is parsed.
        return JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["status"] = true, ["message"] = "Success", ["data"] = new[] { app } },
            new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public static byte[] PushRegistration() => JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["player_id"] = PlayerId, ["push_token"] = PushToken });

    /// <summary><paramref name="count"/> notification events of the stream, numbered from 1, each with <paramref name="body"/>.</summary>
    public static byte[] Notifications(int count, string body)
    {
        var data = JsonSerializer.Serialize(new Dictionary<string, string> { ["body"] = body });
        var text = new StringBuilder(count * (data.Length + 40));
        for (var i = 1; i <= count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"event: notification\nid: {i}\ndata: {data}\n\n");
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>Four bytes of box size and "ftyp", the opening of an MP4 file, which is all the SDK checks before a video is shown.</summary>
    public static byte[] Mp4Opening() => [0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'i', (byte)'s', (byte)'o', (byte)'m', 0, 0, 2, 0, .. "isomiso2"u8.ToArray()];

    private static void Kind(StringBuilder text, string name, string mediumMember, string medium, int count, string? error, string? appName)
    {
        text.Append(CultureInfo.InvariantCulture, $"\"{name}\":{{\"ads\":[");
        for (var i = 0; error is null && i < count; i++)
        {
            text.Append(i == 0 ? "" : ",").Append(JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["id"] = $"{name}-{i}",
                ["appname"] = appName ?? $"Hostile {name} {i}",
                ["store_url"] = "https://store.example/app" + i.ToString(CultureInfo.InvariantCulture),
                [mediumMember] = medium,
                ["reward_name"] = "skin",
                ["reward_amount"] = 1,
            }));
        }
        text.Append("],\"error\":");
        text.Append(error is null ? "null" : JsonSerializer.Serialize(new Dictionary<string, object> { ["code"] = HugeErrorCode, ["description"] = error }));
        text.Append('}');
    }
}
