using System.Globalization;
using System.Text.RegularExpressions;

namespace SkinBrowser.WindowTests;

/// <summary>
/// A window that nobody can see draws nothing: unmapped from outside (as xdotool or a window manager does), its
/// frames go on undrawn, and it draws again as soon as it is mapped.
/// </summary>
[Collection(XInputCollection.Name)]
public sealed partial class HiddenWindowTests
{
    private const string Script = """
        until "Storage access" 60
        screenshot {dir}/before.png
        until "Window not visible" 60
        until "Window visible again" 60
        frames 2
        screenshot {dir}/after.png
        quit
        """;

    [XInputFact]
    public void An_unmapped_window_runs_its_frames_undrawn_and_draws_again_once_mapped()
    {
        using var run = App.Start(Script, WindowRun.OnDisplay);
        run.WaitForOutput("before.png");
        var window = XInput.ForProcess(run.ProcessId);
        window.SetMapped(false);
        run.WaitForOutput("Window not visible");
        window.SetMapped(true);

        var result = run.Finish();
        try
        {
            Assert.True(result.ExitCode == 0, result.Describe());
            var resumed = ResumedLine().Match(result.Output);
            Assert.True(resumed.Success, result.Describe());
            Assert.True(int.Parse(resumed.Groups[1].Value, CultureInfo.InvariantCulture) >= 1, resumed.Value);
            using var before = new Screenshot(Path.Combine(result.Folder, "before.png"));
            using var after = new Screenshot(Path.Combine(result.Folder, "after.png"));
            // The storage question, in the middle of the window, is drawn again as it was.
            foreach (var (x, y) in new[] { (0.5f, 0.5f), (0.5f, 0.45f), (0.3f, 0.55f) })
            {
                Assert.True(Screenshot.Near(after.At(x, y, 0, 0), before.At(x, y, 0, 0), 8), $"at ({x}, {y}): {after.At(x, y, 0, 0)} against {before.At(x, y, 0, 0)}");
            }
        }
        finally
        {
            Directory.Delete(result.Folder, recursive: true);
        }
    }

    [GeneratedRegex(@"Window visible again: drawing resumes after (\d+) frames not drawn\.")]
    private static partial Regex ResumedLine();
}
