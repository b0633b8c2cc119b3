/*
 * Runs Program.Main headless on a script file and judges the run by its exit code and captured
 * console output. The script opens an interstitial by turning a page, waits and dumps the scene
 * while it is up, then closes it and dumps again. If waits depended on game time, which the ad
 * stops, the script would never reach its quit.
 */
using KestrelSdk;
using SkinBrowser.Platform.Ads;

namespace SkinBrowser.Tests.Ads;

/// <summary>A scripted run of the program with the house ads on: its waits go on while an interstitial has stopped game time.</summary>
[Collection("Scene")]
public sealed class ScriptedAdTests : IClassFixture<AdServer>, IDisposable
{
    private readonly AdServer _server;
    private readonly string _dir = Directory.CreateTempSubdirectory("skinbrowser-scripted-ads-").FullName;

    public ScriptedAdTests(AdServer server)
    {
        _server = server;
        _server.Ads.Reset();
    }

    /// <summary>
    /// Removes the script and also the data directory, which lies inside this one.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AWaitUnderAnOpenInterstitialCountsFramesAndTheScriptGoesOn()
    {
        var script = Path.Combine(_dir, "run.script");
        File.WriteAllText(script, """
            until "Please Tap to Continue" 30
            tap 270 520
            until "I got InterstitialAdReadyEvent" 10
            click NextPage
            wait 2
            dump
            wait 1
            click CloseAd
            wait 1
            dump
            quit
            """);
        var output = new StringWriter();
        var oldOut = Console.Out;
        // Console.Out belongs to the whole process, so the finally below puts the old writer back
        // even if Main throws.
        Console.SetOut(output);
        int code;
        try
        {
            code = Program.Main([
                "--headless", "--data-dir", Path.Combine(_dir, "data"), "--script", script,
                "--set", "SkinPackManager.SkinPackApiUrl=" + _server.CatalogueUrl,
                "--set", "SkinPackManager.SkinPackTextureUrl=" + _server.TextureUrl,
                "--set", $"{nameof(HouseAds)}.{nameof(HouseAds.ConfigUrl)}={_server.ConfigUrl}",
                "--set", $"{nameof(KestrelSdkManager)}.Settings.AndroidAppKey=scripted-key",
            ]);
        }
        finally
        {
            Console.SetOut(oldOut);
        }

        var text = output.ToString();
        Assert.True(code == 0, text);
        // Split yields one piece more than there are matches. The script dumps twice, so a count
        // of 1 means the interstitial was there in one dump and gone in the other.
        var dumps = text.Split("HouseAdInterstitial panel=").Length - 1;
        Assert.Equal(1, dumps);
        Assert.Contains("HouseAdCountdown text=\"Close in 1\"", text);
        Assert.Contains(KestrelAd.Prefix + "I got InterstitialAdClosedEvent", text);
    }
}
