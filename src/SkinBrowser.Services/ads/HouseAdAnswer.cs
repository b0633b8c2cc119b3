using System.Text.Json;

namespace SkinBrowser.Platform.Ads;

/// <summary>
/// The ad server's answer to <c>POST /ads/config</c>: for each of banner, interstitial and rewarded an object
/// <c>{"ads": [...], "error": null | {"code", "description"}}</c>. Anything else is not an answer.
/// </summary>
public sealed record HouseAdAnswer(HouseAdKindAnswer Banner, HouseAdKindAnswer Interstitial, HouseAdKindAnswer Rewarded)
{
    /// <summary>Characters of an ad's app name that are shown; a longer one is cut and ends in "...".</summary>
    public const int MaxAppNameLength = 32;

    public static bool TryParse(string text, out HouseAdAnswer? answer, out string problem)
    {
        answer = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the answer is not a JSON object";
                return false;
            }
            if (!TryKind(root, "banner", "image_url", out var banner, out problem)
                || !TryKind(root, "interstitial", "image_url", out var interstitial, out problem)
                || !TryKind(root, "rewarded", "video_url", out var rewarded, out problem))
            {
                return false;
            }
            answer = new HouseAdAnswer(banner!, interstitial!, rewarded!);
            return true;
        }
        catch (JsonException e)
        {
            problem = "the answer is not JSON (" + e.Message + ")";
            return false;
        }
    }

    private static bool TryKind(JsonElement root, string name, string mediumMember, out HouseAdKindAnswer? kind, out string problem)
    {
        kind = null;
        if (!root.TryGetProperty(name, out var entry) || entry.ValueKind != JsonValueKind.Object)
        {
            problem = $"the answer has no object \"{name}\"";
            return false;
        }
        AdError? error = null;
        if (entry.TryGetProperty("error", out var failure) && failure.ValueKind != JsonValueKind.Null)
        {
            if (failure.ValueKind != JsonValueKind.Object
                || !failure.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out var number))
            {
                problem = $"\"{name}.error\" is not an object with a whole-number code";
                return false;
            }
            error = new AdError(number, Text(failure, "description"));
        }
        if (!entry.TryGetProperty("ads", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            problem = $"\"{name}.ads\" is not an array";
            return false;
        }
        var ads = new List<HouseAd>();
        foreach (var ad in list.EnumerateArray())
        {
            if (ad.ValueKind != JsonValueKind.Object)
            {
                problem = $"an entry of \"{name}.ads\" is not an object";
                return false;
            }
            var amount = ad.TryGetProperty("reward_amount", out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : 1;
            ads.Add(new HouseAd(Text(ad, "id"), ShownName(Text(ad, "appname")), Text(ad, "store_url"), Text(ad, mediumMember), new AdReward(Text(ad, "reward_name"), amount)));
        }
        kind = new HouseAdKindAnswer(ads, error);
        problem = "";
        return true;
    }

    /// <summary>
    /// The app name as the overlays show it: the stores allow an app name of about 30 characters, and a server's
    /// longer text would cost every frame of the ad being laid out (a name of a million characters held the
    /// interstitial at about 230 ms a frame).
    /// </summary>
    private static string ShownName(string name)
    {
        if (name.Length <= MaxAppNameLength)
        {
            return name;
        }
        // Never half of a surrogate pair.
        var length = char.IsHighSurrogate(name[MaxAppNameLength - 1]) ? MaxAppNameLength - 1 : MaxAppNameLength;
        return name[..length] + "...";
    }

    private static string Text(JsonElement entry, string member) =>
        entry.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
}
