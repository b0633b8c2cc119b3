/*
 * Checks how the ad server's JSON text becomes an answer object, or a refusal with a reason. One
 * test parses a complete answer and compares what each of the three kinds received, either ads or
 * an error. The other feeds in malformed texts, where parsing must return false, give no answer
 * object and say which part was wrong.
 */
using SkinBrowser.Platform.Ads;

namespace SkinBrowser.Tests.Platform;

/// <summary>Reading the ad server's answer: what it must hold for each kind, and what the SDK takes from it.</summary>
public sealed class HouseAdAnswerTests
{
    /// <summary>
    /// Well-formed, empty entries for the other two kinds, so that a row built with them can fail
    /// only over its banner.
    /// </summary>
    private const string Kinds = "\"interstitial\":{\"ads\":[],\"error\":null},\"rewarded\":{\"ads\":[],\"error\":null}";

    [Fact]
    public void AnAnswerGivesEachKindItsAdsOrItsFailure()
    {
        const string text = """
            {"banner":{"ads":[{"id":"b1","appname":"Brick Racer","store_url":"https://example.org/b","image_url":"http://127.0.0.1/b.png","width":320,"height":50}],"error":null},
             "interstitial":{"ads":[],"error":{"code":42,"description":"No videos today"}},
             "rewarded":{"ads":[{"id":"r1","appname":"Sky","store_url":"","video_url":"http://127.0.0.1/r.mp4","reward_name":"Skin unlock","reward_amount":3}],"error":null}}
            """;

        Assert.True(HouseAdAnswer.TryParse(text, out var answer, out var problem), problem);

        var banner = Assert.Single(answer!.Banner.Ads);
        // The banner carries no reward fields, so its reward falls back to an empty name and an
        // amount of 1. Its width and height do not appear in the parsed ad.
        Assert.Equal(new HouseAd("b1", "Brick Racer", "https://example.org/b", "http://127.0.0.1/b.png", new AdReward("", 1)), banner);
        Assert.Null(answer.Banner.Error);
        Assert.Empty(answer.Interstitial.Ads);
        Assert.Equal(new AdError(42, "No videos today"), answer.Interstitial.Error);
        Assert.Equal(new AdReward("Skin unlock", 3), Assert.Single(answer.Rewarded.Ads).Reward);
        // The same property is filled from video_url here and from image_url for the banner.
        Assert.Equal("http://127.0.0.1/r.mp4", answer.Rewarded.Ads[0].MediumUrl);
    }

    /// <summary>
    /// The rows work inwards: the text as a whole, a missing kind, its list, an entry in the list,
    /// then the error. An error must be null or an object with a whole-number code, so both "x" as
    /// the code and a bare 7 are refused.
    /// </summary>
    [Theory]
    [InlineData("<html>nope</html>", "not JSON")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{" + Kinds + "}", "no object \"banner\"")]
    [InlineData("{\"banner\":{\"ads\":{},\"error\":null}," + Kinds + "}", "\"banner.ads\" is not an array")]
    [InlineData("{\"banner\":{\"ads\":[1],\"error\":null}," + Kinds + "}", "an entry of \"banner.ads\" is not an object")]
    [InlineData("{\"banner\":{\"ads\":[],\"error\":{\"code\":\"x\"}}," + Kinds + "}", "\"banner.error\" is not an object with a whole-number code")]
    [InlineData("{\"banner\":{\"ads\":[],\"error\":7}," + Kinds + "}", "\"banner.error\" is not an object with a whole-number code")]
    public void AnythingElseIsNoAnswerAndSaysWhy(string text, string problem)
    {
        Assert.False(HouseAdAnswer.TryParse(text, out var answer, out var said));
        Assert.Null(answer);
        Assert.Contains(problem, said, StringComparison.Ordinal);
    }
}
