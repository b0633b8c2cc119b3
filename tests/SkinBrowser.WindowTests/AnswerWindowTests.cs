using System.Diagnostics;
using SkinBrowser.Platform;

namespace SkinBrowser.WindowTests;

/// <summary>
/// What an action says, driven by real clicks through the X server at 540x960, where window pixels equal canvas
/// units. The script takes a screenshot when the window is ready for the next click and waits for what that
/// click brings, so that the clicks never race the script. SHARE spans (374, 902) to (524, 946); the share
/// sheet's COPY MESSAGE spans (40, 768) to (500, 840); the detail view's USE SKIN spans (277, 864) to (509, 936);
/// the export panel's USE IN THE GAME spans (64, 350) to (476, 428).
/// </summary>
[Collection(XInputCollection.Name)]
public sealed class AnswerWindowTests
{
    private const string Message = "Hey are you Download Minecaft Skin with This Application!";

    [XClipboardFact]
    public void Copy_message_says_so_in_a_note_and_the_clipboard_holds_the_message()
    {
        // After the copy the script waits for the sheet to open again, which the test asks for once it has read
        // the clipboard: the window must still be there to hand its clipboard over.
        const string script = WindowRun.IntoTheGrid + """

            until SHARE 20
            frames 10
            screenshot {dir}/grid.png
            until "COPY MESSAGE" 20
            frames 5
            screenshot {dir}/sheet.png
            until "The message was copied" 20
            screenshot {dir}/copied.png
            dump
            until Tavrolin 30
            quit
            """;
        using var run = App.Start(script, WindowRun.OnDisplay, "--set", "HouseAds.ConfigUrl=http://127.0.0.1:9/ads/config");
        run.WaitForOutput("grid.png");
        var window = XInput.ForProcess(run.ProcessId);
        Assert.Equal((540, 960), window.Size());

        window.Click(449, 924);
        run.WaitForOutput("sheet.png");
        window.Click(270, 804);
        run.WaitForOutput("copied.png");
        var clipboard = ReadClipboard();
        window.Click(449, 924);

        var result = run.Finish();
        try
        {
            Assert.True(result.ExitCode == 0, result.Describe());
            Assert.StartsWith(Message, clipboard, StringComparison.Ordinal);
            Assert.Contains("play.google.com", clipboard, StringComparison.Ordinal);
            Assert.Contains("Share result: Shared, selected app: Clipboard", result.Output);
            Assert.Contains("text=\"The message was copied: paste it anywhere.\"", result.Output);
            Assert.DoesNotContain("ShareCopy text=", result.Output);

            using var shot = new Screenshot(Path.Combine(result.Folder, "copied.png"));
            using var before = new Screenshot(Path.Combine(result.Folder, "grid.png"));
            // The note stands over the grid just above the toasts' place: its band differs from the grid's.
            Assert.True(Changed(before, shot, 40, 700, 500, 860) > 2000, "no note drawn over the grid after the copy");
        }
        finally
        {
            Directory.Delete(result.Folder, recursive: true);
        }
    }

    [XInputFact]
    public void An_export_with_no_game_folder_says_why_and_where_it_looked()
    {
        const string script = WindowRun.IntoTheGrid + """

            until "PAGE 1" 20
            frames 30
            tap 98 196
            until "Selected Skin" 20
            frames 30
            screenshot {dir}/detail.png
            until "USE IN THE GAME" 20
            frames 30
            screenshot {dir}/choices.png
            until "Looked in" 20
            frames 40
            screenshot {dir}/alert.png
            dump
            quit
            """;
        // The storage root has no game folder below it.
        using var run = App.Start(script, WindowRun.OnDisplay, "--log-level", "info",
            "--set", "HouseAds.ConfigUrl=http://127.0.0.1:9/ads/config", "--set", "Rotator.rotateSpeed=0",
            "--set", "SceneManager.externalStorageRoot={dir}/phone");
        run.WaitForOutput("detail.png");
        var window = XInput.ForProcess(run.ProcessId);
        Assert.Equal((540, 960), window.Size());

        window.Click(393, 900);
        run.WaitForOutput("choices.png");
        window.Click(270, 389);

        var result = run.Finish();
        try
        {
            Assert.True(result.ExitCode == 0, result.Describe());
            var looked = Path.Combine(result.Folder, "phone") + "/games/com.mojang/minecraftpe";
            Assert.Contains("alertMessage text=\"Something went wrong.\"", result.Output);
            Assert.Contains($"alertReason text=\"Run the game once in the launcher, then try again.\\nLooked in {looked}\"", result.Output);
            Assert.Contains("No MCPE folder was found for " + looked, result.Output);
            // The path is long and has no spaces: it wraps at its slashes instead of being squeezed.
            Assert.DoesNotContain("Text does not fit its box", result.Output);
            Assert.False(Directory.Exists(Path.Combine(result.Folder, "phone")));

            using var shot = new Screenshot(Path.Combine(result.Folder, "alert.png"));
            // The message in red on the light plate, and the reason's light lines on the dark card under it.
            var message = shot.Region(0, 0, 80, 250, 460, 420).ToList();
            Assert.True(message.Count(p => p.Red > 180 && p.Green < 80 && p.Blue < 80) > 100, "no red message on the alert");
            var reason = shot.Region(0, 0, 60, 380, 480, 580).ToList();
            Assert.True(reason.Count(p => p.Red > 190 && p.Green > 190 && p.Blue > 190) > 600, "no light reason lines under the message");
        }
        finally
        {
            Directory.Delete(result.Folder, recursive: true);
        }
    }

    /// <summary>How many pixels of a region differ clearly between two screenshots.</summary>
    private static int Changed(Screenshot a, Screenshot b, int left, int top, int right, int bottom) =>
        a.Region(0, 0, left, top, right, bottom).Zip(b.Region(0, 0, left, top, right, bottom)).Count(p => !Screenshot.Near(p.First, p.Second, 40));

    /// <summary>The clipboard's text as another program on the display gets it from its owner.</summary>
    private static string ReadClipboard()
    {
        var start = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-o", "-selection", "clipboard" })
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = Display.Instance.Name;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), "xclip -o did not end");
        Assert.True(process.ExitCode == 0, $"xclip -o: exit code {process.ExitCode}: {error.Result}");
        return output.Result;
    }
}
