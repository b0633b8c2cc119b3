/*
 * Starts the app as a child process with no script, its data and state folders inside one
 * temporary folder, and polls the log file until the catalogue's debug line appears. The log's
 * content is checked while the app still runs; the terminal output can be checked only after the
 * kill, when both pipes have closed.
 */
using System.Diagnostics;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.WindowTests;

/// <summary>A windowed run as a user starts it: a quiet terminal, the debug log in the state folder.</summary>
public sealed class LogFileWindowTests
{
    [WindowFact]
    public void A_windowed_run_keeps_the_terminal_quiet_and_writes_its_log_to_the_state_folder_long_texts_whole()
    {
        var folder = Directory.CreateTempSubdirectory("skinbrowser-logfile-").FullName;
        var state = Path.Combine(folder, "state");
        var logFile = Path.Combine(state, "skinbrowser", "skinbrowser.log");
        var apphost = Path.Combine(App.BinaryFolder, "SkinBrowser");
        // Without an apphost the dll runs through dotnet, and its path must stay the first
        // argument, ahead of the app's own options added below.
        var start = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(App.BinaryFolder, "SkinBrowser.dll") } };
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(folder, "data"));
        start.Environment["DISPLAY"] = Display.Instance.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["XDG_STATE_HOME"] = state;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the app runs, since a full one would block it.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // An early exit also ends the wait, so a failed start shows up in the checks on the
            // log.
            Poll.Until(() => ReadShared(logFile).Contains("[debug] data {", StringComparison.Ordinal) || process.HasExited, 60);
            var log = ReadShared(logFile);
            Assert.Contains("[info] Serving the demo content at http://127.0.0.1:", log);
            // The demo catalogue is longer than a line carries: its line is cut with a mark, and the file keeps it whole.
            var lines = log.Split('\n');
            Assert.Contains(lines, l => l.StartsWith("[info] data {", StringComparison.Ordinal) && l.EndsWith(" more characters]", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("[debug] data {", StringComparison.Ordinal) && l.EndsWith("]}", StringComparison.Ordinal) && l.Length > 5000);
        }
        finally
        {
            // With no script to quit it, the app is ended here, which also lets the two pending
            // reads complete.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        Assert.Equal("", output.Result + errors.Result);
        Directory.Delete(folder, recursive: true);
    }

    private static string ReadShared(string path)
    {
        try
        {
            // The sharing flags allow the file to be opened while the app still holds it for
            // writing.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            // A file or folder not yet created also lands here, and the empty text makes the poll
            // try again.
            return "";
        }
    }
}
