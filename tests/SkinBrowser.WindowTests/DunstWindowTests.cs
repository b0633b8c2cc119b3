using SkinBrowser.Tests.Platform;

namespace SkinBrowser.WindowTests;

/// <summary>
/// A push notification on a real notification server, Debian's dunst on a private session bus: shown with its
/// summary, body and one action, and its action, invoked through dunst, reaching the app and bringing its window forward.
/// </summary>
public sealed class DunstWindowTests
{
    private const string Served = "[info] Serving the demo content at ";

    [WindowToolsFact("dunst", "dunstctl", "xdotool", "dbus-daemon")]
    public async Task A_push_notification_shows_in_dunst_with_one_action_whose_invocation_opens_it_in_the_app_and_brings_the_window_forward()
    {
        using var bus = await PrivateSessionBus.StartAsync();
        var folder = Directory.CreateTempSubdirectory("skinbrowser-dunst-").FullName;
        var desktop = new Dictionary<string, string?> { ["DISPLAY"] = Display.Instance.Name, ["WAYLAND_DISPLAY"] = null, ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address };
        // dunst keeps the notification on screen, and hands its context menu (one line per action) to a program that writes it down.
        var menu = Path.Combine(folder, "menu.txt");
        // and runs a program on each notification of the app that writes down what it shows (app name, summary, body).
        var shown = Path.Combine(folder, "shown.txt");
        var recorder = Path.Combine(folder, "record-shown");
        await File.WriteAllTextAsync(recorder, $"#!/bin/sh\nprintf '%s|%s|%s' \"$1\" \"$2\" \"$3\" > '{shown}'\n");
        if (OperatingSystem.IsLinux())
        {
            File.SetUnixFileMode(recorder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var config = Path.Combine(folder, "dunstrc");
        await File.WriteAllTextAsync(config, $"[global]\n    dmenu = /bin/sh -c \"cat > '{menu}'\"\n[urgency_normal]\n    timeout = 0\n"
            + $"[skinbrowser]\n    appname = \"Skin Browser\"\n    script = {recorder}\n");
        using var dunst = PushWindowTests.Start("/usr/bin", "dunst", ["-config", config], desktop);
        using var other = App.Start("wait 120\nquit\n", new Dictionary<string, string?> { ["DISPLAY"] = Display.Instance.Name, ["WAYLAND_DISPLAY"] = null });
        using var app = App.Start("""
            until "PERMISSION stateChanges.to.status: Authorized" 60
            until "GameControllerExample:HandleNotificationOpened: Fresh skins are in" 60
            wait 60
            quit
            """, desktop);
        try
        {
            var appWindow = X11Window.OfProcess(app.ProcessId);
            app.WaitForOutput("[info] PERMISSION stateChanges.to.status: Authorized");
            // A window on another data folder has the focus when the notification comes.
            var otherWindow = X11Window.OfProcess(other.ProcessId);
            X11Window.Tool("xdotool", "windowfocus", "--sync", otherWindow.Id);
            Assert.Equal(otherWindow.Id, X11Window.FocusedId());

            var served = app.Output.Split('\n').First(line => line.StartsWith(Served, StringComparison.Ordinal))[Served.Length..].Trim();
            using (var command = PushWindowTests.Start(App.BinaryFolder, "SkinServer",
                ["push", "--server", served, "--app-id", "demo-push-app", "--title", "Skin of the week", "--message", "Fresh skins are in"], []))
            {
                var sent = await command.StandardOutput.ReadToEndAsync();
                await command.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.True(command.ExitCode == 0, sent + await command.StandardError.ReadToEndAsync());
            }
            Assert.True(Poll.Until(() => Dunstctl(bus, "count", "displayed").Trim() == "1" && File.Exists(shown), 60), "dunst shows no notification");

            Dunstctl(bus, "context");
            Assert.True(Poll.Until(() => File.Exists(menu) && File.ReadAllText(menu).EndsWith(']'), 30), "dunst opened no context menu");
            var actions = File.ReadAllLines(menu).Where(line => line.Length > 0).ToList();
            Assert.Equal(["#Open (Skin of the week) [" + actions.Single().Split('[')[1]], actions);
            Assert.EndsWith(",default]", actions.Single(), StringComparison.Ordinal);

            Dunstctl(bus, "action", "0");
            app.WaitForOutput("GameControllerExample:HandleNotificationOpened: Fresh skins are in");
            Assert.True(Poll.Until(() => X11Window.FocusedId() == appWindow.Id, 30), $"the app's window {appWindow.Id} did not come forward; {X11Window.FocusedId()} has the focus");

            Assert.Equal("Skin Browser|Skin of the week|Fresh skins are in", File.ReadAllText(shown));
        }
        finally
        {
            dunst.Kill();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Dunstctl(PrivateSessionBus bus, params string[] arguments)
    {
        using var process = PushWindowTests.Start("/usr/bin", "dunstctl", arguments, new() { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address });
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
