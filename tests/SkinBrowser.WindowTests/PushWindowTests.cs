/*
 * Sends one push from end to end through real processes: the app under a script, the server's
 * command line program, and a private session bus with the test's own notification server. The
 * test reads the server's address from the app's output, pushes to that address, checks what
 * reached the bus and answers with a click. The app's script waits for that click before it quits,
 * so the app ends by itself only when the click has come back. Start launches both programs, and
 * LineAsync polls the lines that the output handler queues.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.WindowTests;

/// <summary>
/// A newcomer's push notification: the app in its window on its embedded servers, the server's push command run
/// as an operator would, the notification on the desktop's session bus, and the click back in the app.
/// </summary>
public sealed class PushWindowTests
{
    private const string Served = "[info] Serving the demo content at ";

    /// <summary>
    /// Filled by the output event on another thread while the test searches it, so it must allow
    /// enumeration during an enqueue.
    /// </summary>
    private readonly ConcurrentQueue<string> _output = new();

    [WindowBusFact]
    public async Task A_notification_sent_with_the_push_command_is_shown_on_the_desktop_and_its_click_reaches_the_app()
    {
        using var bus = await PrivateSessionBus.StartAsync();
        using var notifications = await TestNotificationServer.StartAsync(bus.Address, "actions", "body-markup");
        var folder = Directory.CreateTempSubdirectory("skinbrowser-push-window-").FullName;
        var script = Path.Combine(folder, "script.txt");
        await File.WriteAllTextAsync(script, """
            until "PERMISSION stateChanges.to.status: Authorized" 60
            until "GameControllerExample:HandleNotificationOpened: Fresh skins are in" 60
            quit
            """);
        using var app = Start(App.BinaryFolder, "SkinBrowser", ["--script", script, "--data-dir", Path.Combine(folder, "data")],
            new() { ["DISPLAY"] = Display.Instance.Name, ["WAYLAND_DISPLAY"] = null, ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address });
        app.OutputDataReceived += (_, line) => _output.Enqueue(line.Data ?? "");
        app.BeginOutputReadLine();
        // Reading starts now and is awaited after the exit: a redirected pipe that nobody drains
        // can fill up and block the app.
        var errors = app.StandardError.ReadToEndAsync();
        try
        {
            // The rest of this line after the prefix is the address passed to --server below.
            var served = await LineAsync(Served);
            // The push waits for the permission, so that it is not sent before the app has
            // reported itself authorized.
            await LineAsync("[info] PERMISSION stateChanges.to.status: Authorized");

            using var command = Start(App.BinaryFolder, "SkinServer",
                ["push", "--server", served[Served.Length..], "--app-id", "demo-push-app", "--title", "Skin of the week", "--message", "Fresh skins are in"], []);
            var sent = await command.StandardOutput.ReadToEndAsync();
            await command.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(command.ExitCode == 0, sent + await command.StandardError.ReadToEndAsync());

            var shown = await notifications.NextAsync();
            Assert.Equal(("Skin Browser", "Skin of the week", "Fresh skins are in"), (shown.AppName, shown.Summary, shown.Body));
            notifications.EmitActionInvoked(shown.Id, "default");
            await app.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90));
            Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}\n{string.Join("\n", _output)}\n{await errors}");
            Assert.Contains("[info] [HandleNotificationOpened] Additional Data == null", _output);
        }
        finally
        {
            // Reached while still running only when a step above failed; the process tree is
            // killed before its data folder is deleted.
            if (!app.HasExited)
            {
                app.Kill(entireProcessTree: true);
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    private async Task<string> LineAsync(string start)
    {
        // Lines are never removed from the queue, so one that arrived before this call is still
        // found, and the earliest match wins.
        string? line = null;
        if (await Poll.UntilAsync(() => (line = _output.FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal))) is not null, 60))
        {
            return line!;
        }
        throw new TimeoutException($"No line \"{start}\" within 60 s:\n{string.Join("\n", _output)}");
    }

    /// <summary>One of the built programs beside the app, by its own launcher when there is one.</summary>
    internal static Process Start(string folder, string program, string[] arguments, Dictionary<string, string?> environment)
    {
        var apphost = Path.Combine(folder, program);
        // Without a launcher, the dll path goes first in the argument list, so the program's own
        // arguments added below follow it.
        var start = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(folder, program + ".dll") } };
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        foreach (var (name, value) in environment)
        {
            // The child inherits this process's environment, so null takes a variable away from
            // it.
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        return Process.Start(start)!;
    }
}
