using SkinBrowser.Platform.Push;
using SkinBrowser.Push;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.PushNotifications;

/// <summary>The push component and the desktop SDK against the real push service on loopback.</summary>
[Collection("Scene")]
public sealed class PushDeliveryTests
{
    /// <summary>
    /// The message text follows the prefix directly, so prefix and message together make a whole
    /// log line to wait for or count.
    /// </summary>
    private const string Received = "GameControllerExample:HandleNotificationReceived: ";
    private const string Opened = "GameControllerExample:HandleNotificationOpened: ";

    [BusFact]
    public async Task A_notification_posted_by_the_command_is_shown_on_the_bus_and_its_click_opens_it()
    {
        await using var server = await PushServer.StartAsync();
        using var bus = await PrivateSessionBus.StartAsync();
        using var notifications = await PushTestApp.StartNotificationServerAsync(bus.Address, "actions", "body-markup");
        using var app = new PushTestApp(server.BaseAddress.ToString(), bus.Address);

        app.WaitFor("PERMISSION stateChanges.to.status: Authorized");
        var (playerId, token) = app.StoredIds();
        Assert.Equal(
        [
            "SUBSCRIPTION stateChanges: PushSubscriptionChange { From = PushSubscriptionState { UserId = , Subscribed = False }, "
                + $"To = PushSubscriptionState {{ UserId = {playerId}, Subscribed = True }} }}",
            "SUBSCRIPTION stateChanges.to.userId: " + playerId,
            "SUBSCRIPTION stateChanges.to.subscribed: True",
            "PERMISSION stateChanges.from.status: NotDetermined",
            "PERMISSION stateChanges.to.status: Authorized",
        ], app.Lines.Where(l => l.StartsWith("SUBSCRIPTION", StringComparison.Ordinal) || l.StartsWith("PERMISSION", StringComparison.Ordinal)));

        var output = await server.RunPushCommandAsync("--app-id", PushTestApp.AppId, "--title", "Skin of the week",
            "--message", "<b>New</b> skins & more", "--data", """{"skin":"12","count":3}""");
        Assert.Contains("to 1 device", output, StringComparison.Ordinal);
        // The frames show it: the wait for the service starts first, then the frames run.
        var showing = notifications.NextAsync();
        app.WaitFor("[HandleNotificationReceived] message");
        var shown = await showing;

        // Outside text is escaped for a service that renders markup, and no icon or hint comes from it.
        Assert.Equal("Skin of the week", shown.Summary);
        Assert.Equal("&lt;b&gt;New&lt;/b&gt; skins &amp; more", shown.Body);
        Assert.Equal("", shown.Icon);
        Assert.Empty(shown.HintNames);
        Assert.Equal(["default", "Open"], shown.Actions);
        Assert.Equal(
        [
            Received + "<b>New</b> skins & more",
            "displayType: Notification",
            """[HandleNotificationReceived] message <b>New</b> skins & more, additionalData: {"skin":"12","count":3}""",
        ], app.Lines.SkipWhile(l => !l.StartsWith(Received, StringComparison.Ordinal)).Where(IsReceivedLine));

        // A notification without a title or data, clicked later than the first.
        await server.PostAsync(new { app_id = PushTestApp.AppId, contents = new { en = "Plain news" } });
        showing = notifications.NextAsync();
        app.WaitFor(Received + "Plain news");
        var plain = await showing;
        Assert.Equal("Skin Browser", plain.Summary);
        Assert.Equal(1, app.Count("[HandleNotificationReceived] Additional Data == null"));
        await server.PostAsync(new { app_id = PushTestApp.AppId, contents = new { en = "last click" }, data = new { last = 1 } });
        showing = notifications.NextAsync();
        app.WaitFor(Received + "last click");
        var last = await showing;

        notifications.EmitActionInvoked(plain.Id, "default");
        app.WaitFor(Opened + "Plain news");
        notifications.EmitActionInvoked(shown.Id, "default");
        app.WaitFor(Opened + "<b>New</b> skins & more");
        // The clicks come off the bus and reach the handlers in the order they were sent: once the last one is
        // opened, whatever the two before it brought is in the log.
        notifications.EmitActionInvoked(last.Id, "default");
        app.WaitFor(Opened + "last click");
        Assert.Equal(1, app.Count("[HandleNotificationOpened] Additional Data == null"));
        Assert.Equal(1, app.Count("""[HandleNotificationOpened] message <b>New</b> skins & more, additionalData: {"skin":"12","count":3}"""));

        // Neither the token nor the app id is ever written to the log.
        Assert.DoesNotContain(app.Lines, l => l.Contains(token, StringComparison.Ordinal) || l.Contains(PushTestApp.AppId, StringComparison.Ordinal));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(app.Host.DataDir, "push-device.json")));
        }
    }

    /// <summary>A line of the push component's received handler: the promotion fetch of the same scene logs its
    /// own lines whenever its answer comes, before, between or after these.</summary>
    private static bool IsReceivedLine(string line) =>
        line.StartsWith(Received, StringComparison.Ordinal) || line.StartsWith("displayType: ", StringComparison.Ordinal)
        || line.StartsWith("[HandleNotificationReceived]", StringComparison.Ordinal);

    [Fact]
    public async Task Delivery_goes_on_across_restarts_of_the_server_and_of_the_app()
    {
        await using var server = await PushServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("skinbrowser-push-app-").FullName;
        try
        {
            string playerId;
            using (var app = new PushTestApp(server.BaseAddress.ToString(), busAddress: null, data))
            {
                app.WaitFor("SUBSCRIPTION stateChanges.to.subscribed: True");
                playerId = app.StoredIds().PlayerId;
                await server.PostAsync(new { app_id = PushTestApp.AppId, contents = new { en = "before the restart" } });
                app.WaitFor(Received + "before the restart");

                // Posted while the app's stream is down: the service keeps it, and the reconnection brings it,
                // and only it: the stream resumes after the last event the app saw.
                await server.RestartAsync();
                await server.PostAsync(new { app_id = PushTestApp.AppId, contents = new { en = "after the restart" } });
                app.WaitFor(Received + "after the restart");
                // The stream brings events in the order they were posted: once a later one is in, a second copy
                // of either would have come before it.
                await server.PostAsync(new { app_id = PushTestApp.AppId, contents = new { en = "a later one" } });
                app.WaitFor(Received + "a later one");
                Assert.Equal(1, app.Count(Received + "before the restart"));
                Assert.Equal(1, app.Count(Received + "after the restart"));
            }

            // The app comes back as the same device: no new subscription, and a post to its id reaches it.
            using (var again = new PushTestApp(server.BaseAddress.ToString(), busAddress: null, data))
            {
                again.WaitFor("PERMISSION stateChanges.to.status: Denied");
                await server.PostAsync(new { contents = new { en = "to the same device" }, include_player_ids = new[] { playerId } });
                again.WaitFor(Received + "to the same device");
                Assert.DoesNotContain(again.Lines, l => l.StartsWith("SUBSCRIPTION", StringComparison.Ordinal));
                Assert.Equal(0, again.Count(Received + "after the restart"));

                // The test notification's two-member document is one the service takes, and it comes back here.
                again.Component.SendNotification();
                again.WaitFor(Received + "Test Message");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [BusFact]
    public async Task The_in_focus_option_holds_while_the_app_is_in_front_and_the_desktop_shows_the_rest()
    {
        await using var server = await PushServer.StartAsync();
        using var bus = await PrivateSessionBus.StartAsync();
        using var notifications = await PushTestApp.StartNotificationServerAsync(bus.Address);
        using var app = new PushTestApp(server.BaseAddress.ToString(), bus.Address);
        app.WaitFor("PERMISSION stateChanges.to.status: Authorized");
        app.Host.Services.Push.InFocusDisplay = PushDisplayType.None;

        // The wait begins before the first post. If "kept inside" reached the desktop it would
        // complete this task, and the body compared at the end would be wrong.
        var showing = notifications.NextAsync();
        await server.PostAsync(new { app_id = PushTestApp.AppId, contents = new { en = "kept inside" } });
        app.WaitFor(Received + "kept inside");
        // The display type is logged on the line directly after the received message, hence
        // element 1 from there.
        Assert.Equal("displayType: None", app.Lines.SkipWhile(l => l != Received + "kept inside").ElementAt(1));

        // The option is still None, but without the window's focus it no longer applies and the
        // desktop shows the message.
        app.Host.Services.Focus.SetWindowFocus(false);
        await server.PostAsync(new { app_id = PushTestApp.AppId, contents = new { en = "while away" } });
        app.WaitFor(Received + "while away");
        Assert.Equal("displayType: Notification", app.Lines.SkipWhile(l => l != Received + "while away").ElementAt(1));
        // The first notification the service saw is the one that arrived while the app was away.
        Assert.Equal("while away", (await showing).Body);
    }

    [BusTheory]
    [InlineData(true, "Authorized")]
    [InlineData(false, "Denied")]
    public async Task The_permission_is_what_the_session_bus_allows(bool notificationService, string status)
    {
        await using var server = await PushServer.StartAsync();
        using var bus = await PrivateSessionBus.StartAsync();
        // A using declaration accepts null and then disposes nothing, so one test body serves both
        // rows.
        using var notifications = notificationService ? await PushTestApp.StartNotificationServerAsync(bus.Address) : null;
        using var app = new PushTestApp(server.BaseAddress.ToString(), bus.Address);

        app.WaitFor("PERMISSION stateChanges.to.status: " + status);
        Assert.Equal(1, app.Count("PERMISSION stateChanges.from.status: NotDetermined"));
        // The line about notifications being off is logged once without a service on the bus, and
        // not at all with one.
        Assert.Equal(notificationService ? 0 : 1, app.Lines.Count(l => l.StartsWith("Desktop notifications are off", StringComparison.Ordinal)));
    }

    [BusFact]
    public async Task A_reload_replaces_the_handlers_and_observers_and_a_second_copy_removes_itself()
    {
        await using var server = await PushServer.StartAsync();
        using var bus = await PrivateSessionBus.StartAsync();
        var notifications = await PushTestApp.StartNotificationServerAsync(bus.Address);
        using var app = new PushTestApp(server.BaseAddress.ToString(), bus.Address);
        app.WaitFor("PERMISSION stateChanges.to.status: Authorized");
        var first = app.Component;

        app.Host.Scene.RequestReload();
        app.Host.Frames(2);
        var second = app.Component;
        Assert.NotSame(first, second);
        var copy = app.Host.Scene.CreateObject("copy");
        copy.AddComponent<PushNotificationManagerScript>();
        app.Host.Frames(2);
        Assert.True(copy.IsDestroyed);
        Assert.Same(second, PushNotificationManagerScript.Instance);

        await server.PostAsync(new { app_id = PushTestApp.AppId, contents = new { en = "after the reload" } });
        var showing = notifications.NextAsync();
        app.WaitFor(Received + "after the reload");
        await showing;
        // The notification service leaves the bus: the next notification is denied, and the observer hears it once.
        notifications.Dispose();
        await server.PostAsync(new { app_id = PushTestApp.AppId, contents = new { en = "nobody shows this" } });
        app.WaitFor("PERMISSION stateChanges.to.status: Denied");
        // Handled in the order posted: once a later notification is in, whatever the one before it brought is too.
        await server.PostAsync(new { app_id = PushTestApp.AppId, contents = new { en = "a later one" } });
        app.WaitFor(Received + "a later one");

        Assert.Equal(1, app.Count(Received + "after the reload"));
        Assert.Equal(1, app.Count("PERMISSION stateChanges.from.status: Authorized"));
        Assert.Equal(1, app.Count("PERMISSION stateChanges.to.status: Denied"));
    }
}
