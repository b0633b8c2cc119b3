namespace SkinBrowser.WindowTests;

/// <summary>
/// The browser driven through the X server as a user drives it: clicks and key taps whose press and release
/// fall between two frames, presses slid on or off a button before they are let go, and a click on the body
/// of the no-connection notice. The ping's time limit is below zero, so every check
/// reads as no connection and the notice comes up. Window pixels equal canvas units in the 540x960 window: the page buttons
/// share the row from (16, 822) to (524, 890), four slots 127 wide with 12 between them.
/// </summary>
[Collection(XInputCollection.Name)]
public sealed class InputWindowTests
{
    private const int RowY = 856;
    private const int PreviousX = 206;
    private const int NextX = 460;

    // The page caption above the row: a label, nothing that takes a press.
    private const int CaptionX = 270;
    private const int CaptionY = 800;

    // On the notice's message, in the top bar.
    private const int NoticeX = 150;
    private const int NoticeY = 44;

    private const string Script = WindowRun.IntoTheGrid + """

        until "PAGE 1" 10
        until "No internet connection" 40
        until "skins/8.png" 30
        screenshot {dir}/ready.png
        until "PAGE 21" 30
        screenshot {dir}/paged.png
        until "PAGE 20" 30
        dump
        quit
        """;

    [XInputFact]
    public void Quick_clicks_and_key_taps_all_count_and_a_press_only_acts_where_it_is_let_go_on_what_it_went_down_on()
    {
        // No ads: an interstitial on a page turn would take the clicks meant for the grid.
        using var run = App.Start(Script, WindowRun.OnDisplay, "--set", "ConnectionTester.INTERNET_TEST_PING_TIME_MAX=-1",
            "--set", "HouseAds.ConfigUrl=http://127.0.0.1:9/ads/config");
        run.WaitForOutput("ready.png");
        var window = XInput.ForProcess(run.ProcessId);
        Assert.Equal((540, 960), window.Size());

        // A click on the notice does nothing; then ten quick clicks on NEXT and ten quick Right taps: from page 1
        // to page 21 only if every one counts.
        window.Click(NoticeX, NoticeY);
        window.Click(NextX, RowY, count: 10);
        XInput.Key("Right", 10);
        run.WaitForOutput("paged.png");

        // Down on NEXT, let go on the caption; down on the caption, let go on NEXT: neither turns a page. The
        // first pair falls within a frame or two, the second is held across many.
        window.Slide(NextX, RowY, CaptionX, CaptionY, pauseMs: 0);
        window.Slide(CaptionX, CaptionY, NextX, RowY, pauseMs: 0);
        window.Slide(NextX, RowY, CaptionX, CaptionY, pauseMs: 300);
        window.Slide(CaptionX, CaptionY, NextX, RowY, pauseMs: 300);
        // One page back lands on page 20 only if none of the slides turned a page; as the last input, it is
        // handled after all of them, so the script's dump on page 20 comes after every slide has been handled.
        window.Click(PreviousX, RowY);

        var result = run.Finish();
        try
        {
            Assert.True(result.ExitCode == 0, result.Describe());
            Assert.Contains("pageText text=\"PAGE 20\"", result.Output);
            Assert.Contains("header text=\"Browse Skins\"", result.Output);
        }
        finally
        {
            Directory.Delete(result.Folder, recursive: true);
        }
    }
}
