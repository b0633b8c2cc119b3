using System.Text.Encodings.Web;
using System.Text.Json;

namespace SkinServer.Serving;

/// <summary>
/// The house ads of a content folder (ads/ads.json): the app keys it serves, and its banners, interstitials and
/// rewarded videos. A medium stored as a bare file name refers to the ads media folder and is sent as an absolute
/// address; an absolute http(s) address is passed on unchanged.
/// </summary>
internal sealed class AdDocument
{
    /// <summary>The standard banner size, which every banner of the answer states.</summary>
    public const int BannerWidth = 320;

    /// <inheritdoc cref="BannerWidth"/>
    public const int BannerHeight = 50;

    private const int DefaultRewardAmount = 1;

    /// <summary>The member names of the kinds, in the stored file and in the answer, indexed by <see cref="AdKind"/>.</summary>
    public static readonly IReadOnlyList<string> KindNames = ["banner", "interstitial", "rewarded"];

    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private readonly HashSet<string> _appKeys;
    private readonly IReadOnlyList<Ad>[] _ads;

    private AdDocument(HashSet<string> appKeys, IReadOnlyList<Ad>[] ads)
    {
        _appKeys = appKeys;
        _ads = ads;
    }

    /// <summary>One stored ad. <paramref name="Medium"/> is the image of a banner or interstitial, the video of a rewarded ad.</summary>
    public sealed record Ad(string Id, string AppName, string StoreUrl, string Medium, string RewardName = "", int RewardAmount = DefaultRewardAmount);

    /// <summary>The stored file; an empty <paramref name="appKeys"/> serves every key.</summary>
    public static byte[] WriteStored(IReadOnlyList<string> appKeys, IReadOnlyList<Ad> banners, IReadOnlyList<Ad> interstitials, IReadOnlyList<Ad> rewarded)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = Encoder }))
        {
            json.WriteStartObject();
            json.WriteStartArray("app_keys");
            foreach (var key in appKeys)
            {
                json.WriteStringValue(key);
            }

            json.WriteEndArray();
            IReadOnlyList<Ad>[] kinds = [banners, interstitials, rewarded];
            for (var kind = 0; kind < kinds.Length; kind++)
            {
                json.WriteStartArray(KindNames[kind]);
                foreach (var ad in kinds[kind])
                {
                    json.WriteStartObject();
                    json.WriteString("id", ad.Id);
                    json.WriteString("appname", ad.AppName);
                    json.WriteString("store_url", ad.StoreUrl);
                    json.WriteString(MediumMember((AdKind)kind), ad.Medium);
                    if ((AdKind)kind == AdKind.Rewarded)
                    {
                        json.WriteString("reward_name", ad.RewardName);
                        json.WriteNumber("reward_amount", ad.RewardAmount);
                    }

                    json.WriteEndObject();
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Reads the stored file; a missing file (null) holds no ads and serves every key. Null when the file is not
    /// an object of the stored form, so that an operator's typo is reported instead of passing for no fill.
    /// </summary>
    public static AdDocument? Parse(byte[]? stored)
    {
        var none = new IReadOnlyList<Ad>[] { [], [], [] };
        if (stored is null)
        {
            return new AdDocument([], none);
        }

        try
        {
            using var document = JsonDocument.Parse(stored);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var keys = new HashSet<string>(StringComparer.Ordinal);
            if (root.TryGetProperty("app_keys", out var keyList))
            {
                if (keyList.ValueKind != JsonValueKind.Array || keyList.EnumerateArray().Any(k => k.ValueKind != JsonValueKind.String))
                {
                    return null;
                }

                keys.UnionWith(keyList.EnumerateArray().Select(k => k.GetString()!));
            }

            var ads = new IReadOnlyList<Ad>[KindNames.Count];
            for (var kind = 0; kind < KindNames.Count; kind++)
            {
                if (!root.TryGetProperty(KindNames[kind], out var list))
                {
                    ads[kind] = [];
                    continue;
                }

                if (list.ValueKind != JsonValueKind.Array || list.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Object))
                {
                    return null;
                }

                ads[kind] = [.. list.EnumerateArray().Select(e => Read(e, (AdKind)kind)).Where(ad => ad.Medium.Length > 0)];
            }

            return new AdDocument(keys, ads);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Whether the file serves <paramref name="appKey"/>: it lists no keys, or lists this one exactly.</summary>
    public bool Accepts(string appKey) => _appKeys.Count == 0 || _appKeys.Contains(appKey);

    /// <summary>The answer: per kind, the ads that the switches leave, or the failure they set.</summary>
    public byte[] Answer((bool NoFill, AdFailure? Failure)[] switches, Uri mediaBase)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Encoder }))
        {
            json.WriteStartObject();
            for (var kind = 0; kind < KindNames.Count; kind++)
            {
                var (noFill, failure) = switches[kind];
                json.WriteStartObject(KindNames[kind]);
                json.WriteStartArray("ads");
                if (failure is null && !noFill)
                {
                    foreach (var ad in _ads[kind])
                    {
                        WriteAd(json, (AdKind)kind, ad, mediaBase);
                    }
                }

                json.WriteEndArray();
                if (failure is null)
                {
                    json.WriteNull("error");
                }
                else
                {
                    json.WriteStartObject("error");
                    json.WriteNumber("code", failure.Code);
                    json.WriteString("description", failure.Description);
                    json.WriteEndObject();
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void WriteAd(Utf8JsonWriter json, AdKind kind, Ad ad, Uri mediaBase)
    {
        json.WriteStartObject();
        json.WriteString("id", ad.Id);
        json.WriteString("appname", ad.AppName);
        json.WriteString("store_url", IsWebAddress(ad.StoreUrl) ? ad.StoreUrl : "");
        json.WriteString(MediumMember(kind) + "_url", PromoDocument.Absolute(ad.Medium, mediaBase));
        switch (kind)
        {
            case AdKind.Banner:
                json.WriteNumber("width", BannerWidth);
                json.WriteNumber("height", BannerHeight);
                break;
            case AdKind.Rewarded:
                json.WriteString("reward_name", ad.RewardName);
                json.WriteNumber("reward_amount", ad.RewardAmount);
                break;
            default:
                break;
        }

        json.WriteEndObject();
    }

    private static string MediumMember(AdKind kind) => kind == AdKind.Rewarded ? "video" : "image";

    private static Ad Read(JsonElement entry, AdKind kind)
    {
        var amount = entry.TryGetProperty("reward_amount", out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= 0
            ? n
            : DefaultRewardAmount;
        return new Ad(Text(entry, "id"), Text(entry, "appname"), Text(entry, "store_url"), Text(entry, MediumMember(kind)), Text(entry, "reward_name"), amount);
    }

    private static string Text(JsonElement entry, string member) =>
        entry.TryGetProperty(member, out var value) ? value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Number => value.GetRawText(),
            _ => "",
        } : "";

    private static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);
}
