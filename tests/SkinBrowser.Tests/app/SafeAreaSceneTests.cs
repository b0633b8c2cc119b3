/*
 * Runs the whole app with a phone's screen size and safe area put into the canvas settings it is
 * opened with. A usable area moves the top bar below the notch band, an impossible one is logged
 * and leaves the bar at the top edge, and a negative value is refused as soon as it is set. Both
 * apps ask a responder that never answers for their catalogue, so only the layout is under test.
 */
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.App;

/// <summary>The app's whole scene under a previewed phone's safe area; the scene's single instances keep it in the collection.</summary>
[Collection("Scene")]
public sealed class SafeAreaSceneTests
{
    [Fact]
    public void The_apps_screens_fit_a_previewed_phone_and_a_bad_preview_is_reported_and_ignored()
    {
        using var silent = new LoopbackResponder(_ => null);
        using (var app = new AppTestHost(silent.Url("/catalogue"), configure: s => Preview(s, 1080, 2340, 0, 0, 1080, 2250)))
        {
            app.Host.Frame();
            // The top bar starts under the previewed notch band (90 of 2340 pixels, in a 960-unit canvas).
            Assert.Equal(90 / 2340f * 960, app.Host.Find("topBar").LayoutRect.Y, 2);
            Assert.Equal(960, app.Host.Find("welcomePanel").LayoutRect.Bottom, 2);
        }

        // Each value is acceptable alone, but 90 + 2300 = 2390 passes the screen height of 2340,
        // so the error appears only once the app runs.
        using (var app = new AppTestHost(silent.Url("/catalogue"), configure: s => Preview(s, 1080, 2340, 0, 90, 1080, 2300)))
        {
            app.Host.Frame();
            Assert.Contains(app.Log.Lines, l => l.Level == LogLevel.Error
                && l.Message == "Safe area preview 1080 x 2340 with (0, 90, 1080, 2300) not shown: the safe area (0, 90, 1080, 2300) reaches outside the 1080 x 2340 screen.");
            Assert.Equal(0, app.Host.Find("topBar").LayoutRect.Y, 2);
        }

        var settings = AppTestHost.NewSettings();
        var refused = Assert.Throws<SettingsException>(() => settings.Set("Canvas.SafeAreaPreview.Y=-1"));
        Assert.Contains("Canvas.SafeAreaPreview.Y", refused.Message);
    }

    /// <summary>
    /// The area is measured from the bottom-left corner: y 0 and height 2250 on a 2340 screen leave
    /// a 90-pixel band at the top.
    /// </summary>
    private static void Preview(ComponentSettings settings, float screenWidth, float screenHeight, float x, float y, float width, float height)
    {
        settings.Set<Canvas>("SafeAreaPreview.ScreenWidth", screenWidth);
        settings.Set<Canvas>("SafeAreaPreview.ScreenHeight", screenHeight);
        settings.Set<Canvas>("SafeAreaPreview.X", x);
        settings.Set<Canvas>("SafeAreaPreview.Y", y);
        settings.Set<Canvas>("SafeAreaPreview.Width", width);
        settings.Set<Canvas>("SafeAreaPreview.Height", height);
    }
}
