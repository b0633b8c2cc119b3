using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Sharing;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.Promo;

/// <summary>The promotion SDK's root: one for the whole run, its start-up fetch, Rate, and Share through the in-window share sheet.</summary>
[Collection("Scene")]
public sealed class SdkRootTests : IClassFixture<DemoServer>
{
    /// <summary>
    /// Compared character for character, spaces included. The ids a.b and 1234567 are the ones
    /// Start puts into the settings, so a change to either place needs the other.
    /// </summary>
    private const string ExpectedShareText =
        "Hey are you Download Minecaft Skin with This Application!  \n for Android User  https://play.google.com/store/apps/details?id=a.b"
        + "   \n IPhone User  https://apps.apple.com/app/apple-store/id1234567";

    /// <summary>
    /// xUnit makes a new test object for each case but passes in the same class fixture, so the
    /// server is shared while the app host is not.
    /// </summary>
    private readonly DemoServer _server;

    public SdkRootTests(DemoServer server)
    {
        _server = server;
    }

    /// <summary>
    /// The caller owns the host and disposes it.
    /// </summary>
    private AppTestHost Start() => new(_server.CatalogueUrl, _server.TextureUrl, configure: s =>
    {
        s.Set("KestrelSdkManager.Settings.AndroidBundleId=a.b");
        s.Set("KestrelSdkManager.Settings.iOSAppBundleId=1234567");
    });

    [Fact]
    public void TheFirstRootOutlivesReloadsWithItsStateAndFetchesOnceSoonAfterItsStart()
    {
        using var app = Start();
        var root = KestrelSdkManager.Instance!;
        bool Fetched() => app.Log.Lines.Any(l => l.Message.StartsWith("IEGetCrossPromoData", StringComparison.Ordinal));

        // Created at 0 and started in the first frame (1/60 s): the fetch is 0.2 s after the start, not the creation.
        app.Host.Frames(12);
        // After 12 frames the clock is at 12/60 = 0.2 s, but only 11/60 s have passed since the
        // start. Two more frames make it 13/60 s, just past the delay.
        Assert.False(Fetched());
        app.Host.Frames(2);
        Assert.True(Fetched());

        // Set by hand as a mark, to be found again after the reloads.
        root.isCrossPromoDataArrived = true;
        for (var i = 0; i < 2; i++)
        {
            app.Controller.Reload();
            // 30 frames are 0.5 s, longer than the 0.2 s delay, so a second fetch started by a
            // reload would be in the log by the checks below.
            app.Host.Frames(30);
        }

        Assert.Same(root, KestrelSdkManager.Instance);
        Assert.True(root.isCrossPromoDataArrived);
        Assert.Single(app.Host.Scene.Roots, r => r.Name == nameof(KestrelSdkManager));
        Assert.Single(app.Log.Lines, l => l.Message.StartsWith("IEGetCrossPromoData", StringComparison.Ordinal));
        // No handler: raising the event does nothing.
        KestrelSdkManager.RaiseDataArrive();
    }

    [Fact]
    public void RateOpensThisAppsStorePageAndTheShareTextHasThreeLinesWithTheIosLinkLast()
    {
        using var app = Start();
        app.Host.Frame();
        var root = KestrelSdkManager.Instance!;

        root.Rate();

        // The whole list is compared, so a second opened address would fail as well.
        Assert.Equal(["https://play.google.com/store/apps/details?id=a.b"], ((RecordingUrlOpener)app.Host.Services.Urls).Opened);
        var text = root.ShareText();
        Assert.Equal(ExpectedShareText, text);
        Assert.Equal(2, text.Count(c => c == '\n'));
        Assert.EndsWith("https://apps.apple.com/app/apple-store/id1234567", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    public void WithoutAnIosStoreIdTheShareTextLeavesTheIphoneLineOut(string id)
    {
        using var app = new AppTestHost(_server.CatalogueUrl, _server.TextureUrl, configure: s =>
        {
            s.Set("KestrelSdkManager.Settings.AndroidBundleId=a.b");
            s.Set("KestrelSdkManager.Settings.iOSAppBundleId=" + id);
        });
        app.Host.Frame();

        var text = KestrelSdkManager.Instance!.ShareText();

        // The cut falls before the three spaces that precede the line break, so the shortened text
        // must end right at the Android id with no trailing blanks.
        Assert.Equal(ExpectedShareText[..ExpectedShareText.IndexOf("   \n IPhone", StringComparison.Ordinal)], text);
        Assert.EndsWith("details?id=a.b", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(InWindowShareSheet.CopyName, "Share result: Shared, selected app: Clipboard")]
    [InlineData(InWindowShareSheet.MailName, "Share result: Undetermined, selected app: E-mail")]
    [InlineData(InWindowShareSheet.CloseName, "Share result: NotShared, selected app: ")]
    [InlineData("Escape", "Share result: NotShared, selected app: ")]
    public void TheShareButtonOpensTheSheetAndEachWayOutIsReportedOnce(string choice, string line)
    {
        using var app = Start();
        app.EnterBrowser();

        app.Host.Click("ShareButton");
        Assert.True(app.Shown(InWindowShareSheet.LayerName));
        Assert.Equal(ExpectedShareText, app.Host.Find("ShareMessage").GetComponent<SkinBrowser.Platform.UI.TextElement>()!.Text);
        // Escape is a key and not an element to click; the frame after it lets the app handle the
        // press before the checks.
        if (choice == "Escape")
        {
            app.Host.PressKey(Key.Escape);
            app.Host.Frame();
        }
        else
        {
            app.Host.Click(choice);
        }

        Assert.False(app.Shown(InWindowShareSheet.LayerName));
        // With the exact match below, this proves that the only result logged is the expected one:
        // a sheet that reported both a choice and its own closing would fail here.
        Assert.Single(app.Log.Lines, l => l.Message.StartsWith("Share result: ", StringComparison.Ordinal));
        Assert.Contains(app.Log.Lines, l => l.Message == line);
        Assert.True(app.Shown("indexPanel"), "The grid under the sheet was closed too.");
        var clipboard = ((MemoryClipboard)app.Host.Services.Clipboard).Text;
        // Each way out may touch only its own service: copying composes no mail, mailing leaves
        // the clipboard empty, and closing does neither.
        Assert.Equal(choice == InWindowShareSheet.CopyName ? ExpectedShareText : "", clipboard);
        var mails = ((RecordingMailComposer)app.Host.Services.Mail).Composed;
        Assert.Equal(choice == InWindowShareSheet.MailName ? [(KestrelSdkManager.ShareSubject, ExpectedShareText)] : [], mails);
        // What became of it is said; a share given up needs no word.
        string[] note = choice switch
        {
            InWindowShareSheet.CopyName => [KestrelSdkManager.CopiedNote],
            InWindowShareSheet.MailName => [KestrelSdkManager.MailOpeningNote],
            _ => [],
        };
        Assert.Equal(note, app.Notes);
    }

    [Fact]
    public void AMailProgramThatCannotStartIsNotShared()
    {
        using var app = Start();
        app.EnterBrowser();
        ((RecordingMailComposer)app.Host.Services.Mail).Available = false;

        app.Host.Click("ShareButton");
        app.Host.Click(InWindowShareSheet.MailName);

        // The same button gives Undetermined when the mail program can start; here the result is
        // definite, and a different note is shown.
        Assert.Contains(app.Log.Lines, l => l.Message == "Share result: NotShared, selected app: E-mail");
        Assert.Equal([KestrelSdkManager.NoMailNote], app.Notes);
        // Needs no running app. The line break becomes %0A and the ampersand %26, since a bare
        // ampersand would end the body field and begin another.
        Assert.Equal("mailto:?subject=Tavrolin&body=Hey%20you%0A%20%26%20me", DesktopMailComposer.MailtoAddress("Tavrolin", "Hey you\n & me"));
    }
}
