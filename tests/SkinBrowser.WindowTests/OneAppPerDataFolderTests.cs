/*
 * Each test keeps one run alive with a long script and starts others on its data folder through
 * App.StartOnDataOf, then judges them by exit code and output. A holder with a window gets the
 * focus and the newcomer ends with 0; a headless holder has no window to bring forward, so
 * newcomers end with 2.
 */
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.WindowTests;

/// <summary>One app per data folder, with real processes: a second start hands over to the first, a killed one frees the folder.</summary>
public sealed class OneAppPerDataFolderTests
{
    /// <summary>
    /// The wait outlasts the test's own steps, so both windows stay open while focus is checked.
    /// </summary>
    private const string RunsLong = "wait 120\nquit\n";

    [WindowToolsFact("xdotool")]
    public void A_second_start_on_the_same_folder_brings_the_running_window_forward_and_ends_while_another_folder_runs_on_its_own()
    {
        var state = Directory.CreateTempSubdirectory("skinbrowser-state-").FullName;
        // The runs share this state folder, so the log check at the end covers them all.
        var display = new Dictionary<string, string?> { ["DISPLAY"] = Display.Instance.Name, ["WAYLAND_DISPLAY"] = null, ["XDG_STATE_HOME"] = state };
        using var first = App.Start(RunsLong, display);
        var firstWindow = X11Window.OfProcess(first.ProcessId);
        // A run on another data folder opens its own window, which takes the focus as it opens.
        using var other = App.Start(RunsLong, display);
        var otherWindow = X11Window.OfProcess(other.ProcessId);
        // The focus must first be seen elsewhere, or the later check on the first window would
        // pass without any handover.
        Assert.True(Poll.Until(() => X11Window.FocusedId() == otherWindow.Id, 30), $"the other folder's window {otherWindow.Id} did not take the focus; {X11Window.FocusedId()} has it");

        // As a user starts it: no script, the first run's folder.
        using var second = App.StartOnDataOf(first, null, display);
        var handedOver = second.Finish();

        Assert.True(handedOver.ExitCode == 0, handedOver.Describe());
        Assert.Contains("already runs on the data folder", handedOver.Output);
        Assert.True(Poll.Until(() => X11Window.FocusedId() == firstWindow.Id, 30), $"the first window {firstWindow.Id} did not come forward; {X11Window.FocusedId()} has the focus");
        Assert.False(File.Exists(Path.Combine(state, "skinbrowser", "skinbrowser.log")), "the start that handed over opened a log file");
    }

    [Fact]
    public void A_headless_run_keeps_its_folder_from_every_other_start_until_it_is_killed()
    {
        // The dump prints ChangeLabel once the run is up and holds its folder; the until then
        // waits for a text that does not come, keeping it alive.
        using var holder = App.Start("dump\nuntil \"never shown\" 600\nquit\n", new Dictionary<string, string?>(), "--headless", "--demo");
        holder.WaitForOutput("ChangeLabel");

        using (var scripted = App.StartOnDataOf(holder, "quit\n", new Dictionary<string, string?>(), "--headless", "--demo"))
        {
            var refused = scripted.Finish();
            Assert.True(refused.ExitCode == 2, refused.Describe());
            Assert.Contains("is in use by another Skin Browser run", refused.Errors);
        }
        // A null script stands for a user's start, which gets a different message from the
        // scripted one above.
        using (var user = App.StartOnDataOf(holder, null, new Dictionary<string, string?> { ["DISPLAY"] = null }))
        {
            var refused = user.Finish();
            Assert.True(refused.ExitCode == 2, refused.Describe());
            Assert.Contains("is in use by a Skin Browser run without a window", refused.Errors);
        }

        // The holder is still in its until here, so it ends without reaching quit, and the next
        // start must find the folder free all the same.
        holder.Kill();
        using var after = App.StartOnDataOf(holder, "dump\nquit\n", new Dictionary<string, string?>(), "--headless", "--demo");
        var ran = after.Finish();
        Assert.True(ran.ExitCode == 0, ran.Describe());
        Assert.Contains("ChangeLabel", ran.Output);
    }
}
