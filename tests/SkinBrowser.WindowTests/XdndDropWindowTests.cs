using System.Diagnostics;
using System.Globalization;

namespace SkinBrowser.WindowTests;

/// <summary>
/// A skin file dropped on the window through the X server, as a file manager drops one: the test's own XDND
/// source (xdnd_drop.py) finds the window by its id, sends XdndEnter, XdndPosition and XdndDrop, and serves the
/// file as a text/uri-list; the window's GLFW takes it as a file drop, and the skin shows under MY SKINS and is
/// kept in the data folder.
/// </summary>
[Collection(XInputCollection.Name)]
public sealed class XdndDropWindowTests
{
    private const string Script = WindowRun.IntoTheGrid + """

        wait 1
        screenshot {dir}/ready.png
        until "Skin added to MY SKINS." 60
        frames 10
        dump
        quit
        """;

    [XdndFact]
    public void A_file_dropped_through_the_x_server_shows_under_my_skins_and_is_kept()
    {
        using var run = App.Start(Script, WindowRun.OnDisplay, "--set", "Rotator.rotateSpeed=0", "--set", "HouseAds.ConfigUrl=http://127.0.0.1:9/ads/config");
        run.WaitForOutput("ready.png");
        var skin = Path.Combine(run.Folder, "in", "dropped skin.png");
        Directory.CreateDirectory(Path.GetDirectoryName(skin)!);
        File.Copy(Path.Combine(App.RepositoryRoot, "src", "SkinBrowser.App", "assets", "skins", "demo_classic.png"), skin);
        var window = XInput.WindowOf(run.ProcessId);

        var (code, said) = Drop(window, skin, 270, 480);

        var result = run.Finish();
        try
        {
            Assert.True(code == 0, said);
            Assert.Contains("XdndFinished: accepted", said);
            Assert.True(result.ExitCode == 0, result.Describe());
            Assert.Contains("Dropped " + skin, result.Output);
            Assert.Contains("header text=\"My Skins\"", result.Output);
            Assert.Contains("labelText0 text=\"#1\"", result.Output);
            var kept = Assert.Single(Directory.GetFiles(Path.Combine(result.Folder, "data", "my-skins"), "*.png"));
            Assert.Equal([Path.GetFileName(kept)], File.ReadAllLines(Path.Combine(result.Folder, "data", "my-skins", "order.txt")));
        }
        finally
        {
            Directory.Delete(result.Folder, recursive: true);
        }
    }

    private static (int Code, string Said) Drop(string window, string file, int x, int y)
    {
        var start = new ProcessStartInfo(XdndFactAttribute.Python) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "xdnd_drop.py"), window, file, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }
        using var source = Process.Start(start)!;
        var errors = source.StandardError.ReadToEndAsync();
        var said = source.StandardOutput.ReadToEnd();
        source.WaitForExit();
        return (source.ExitCode, said + errors.Result);
    }
}
