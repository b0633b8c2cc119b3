/*
 * Drives DBusDesktopNotifications over a private session bus, with TestNotificationServer in the
 * place of the desktop's service. Show sends a notification, NextAsync returns what the service
 * received, and EmitActionInvoked sends a click back by its id. Status changes and clicks reach
 * the test through events raised by Pump, so a test has to pump before it looks at them. Create
 * connects those events and the log to the lists that the checks read. Cases without a bus check
 * that the status ends as denied with a single log line.
 */
using System.Diagnostics;
using SkinBrowser.Platform.Notifications;
using Tmds.DBus.Protocol;

namespace SkinBrowser.Tests.Platform;

public sealed class DBusDesktopNotificationsTests
{
    /// <summary>
    /// Collects the lines the notifications log; an empty list at the end of a test means that
    /// nothing was reported as wrong.
    /// </summary>
    private readonly List<string> _log = [];
    private readonly List<DesktopNotificationStatus> _statuses = [];
    private readonly List<NotificationClick> _clicks = [];
    /// <summary>
    /// Id of the thread inside Pump, or -1 between pumps. Managed thread ids are positive, so -1
    /// matches no thread.
    /// </summary>
    private int _pumpingThread = -1;

    [BusFact]
    public async Task A_service_on_the_bus_authorizes_and_describes_itself()
    {
        using var bus = await PrivateSessionBus.StartAsync();
        // The names after the address are the capabilities the service declares; they come back
        // below as ShowsActions and RendersBodyMarkup.
        using var server = await TestNotificationServer.StartAsync(bus.Address, "actions", "body-markup");
        using var notifications = Create(bus.Address);

        Assert.Equal(DesktopNotificationStatus.Authorized, await notifications.ProbeAsync());
        // Repeated probes share one task, so asking again does not question the service again.
        Assert.Same(notifications.ProbeAsync(), notifications.ProbeAsync());
        // The main thread's view moves only when it pumps.
        Assert.Equal(DesktopNotificationStatus.NotDetermined, notifications.Status);
        notifications.Pump();

        Assert.Equal(DesktopNotificationStatus.Authorized, notifications.Status);
        Assert.Equal([DesktopNotificationStatus.Authorized], _statuses);
        Assert.Equal(TestNotificationServer.Name, notifications.Server?.Name);
        Assert.True(notifications.Server?.RendersBodyMarkup);
        Assert.True(notifications.Server?.ShowsActions);
        Assert.Empty(_log);
    }

    [BusFact]
    public async Task A_bus_without_the_service_denies_and_logs_once()
    {
        using var bus = await PrivateSessionBus.StartAsync();
        using var notifications = Create(bus.Address);

        await AssertDeniedOnceAsync(notifications);
        // The bus itself works here, so the reason has to name the missing service and not the
        // bus.
        Assert.Contains("no notification service answers on the session bus", Assert.Single(_log), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "DBUS_SESSION_BUS_ADDRESS names no session bus")]
    [InlineData("", "DBUS_SESSION_BUS_ADDRESS names no session bus")]
    [InlineData("unix:path=/nonexistent/skinbrowser/bus", "the session bus does not answer")]
    [InlineData("no address at all", "the session bus does not answer")]
    public async Task No_bus_denies_and_logs_once(string? address, string reason)
    {
        // A missing or empty address is told apart from one that leads nowhere. A malformed
        // address counts as a bus that does not answer, and creating the object does not throw for
        // it.
        using var notifications = Create(address);

        await AssertDeniedOnceAsync(notifications);
        Assert.Contains(reason, Assert.Single(_log), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_null_notifications_deny_at_the_first_pump_after_a_probe()
    {
        using var notifications = new NoDesktopNotifications();
        notifications.StatusChanged += _statuses.Add;

        // Pumping before any probe must leave the status undetermined, as there is no answer to
        // deliver yet.
        notifications.Pump();
        Assert.Equal(DesktopNotificationStatus.NotDetermined, notifications.Status);
        Assert.Equal(DesktopNotificationStatus.Denied, await notifications.ProbeAsync());
        notifications.Show("t", "title", "body", "Open");
        notifications.Pump();
        // The second pump shows that the denial is raised once and not on each frame.
        notifications.Pump();

        Assert.Equal(DesktopNotificationStatus.Denied, notifications.Status);
        Assert.Equal([DesktopNotificationStatus.Denied], _statuses);
    }

    [BusTheory]
    [InlineData(true, "1 &lt; 2 &amp;&amp; 3 &gt; 2 &lt;b&gt;")]
    [InlineData(false, "1 < 2 && 3 > 2 <b>")]
    public async Task The_notification_reaches_the_service_with_its_text_and_both_actions(bool markup, string expectedBody)
    {
        using var bus = await PrivateSessionBus.StartAsync();
        // The declared capability decides the body's form. With body-markup the service would
        // parse the text, so & and < go out as &amp; and &lt;; without it those escapes would show
        // on screen, so the body goes out raw.
        using var server = await TestNotificationServer.StartAsync(bus.Address, markup ? ["actions", "body-markup"] : ["actions"]);
        using var notifications = Create(bus.Address);

        // Shown before any probe: it waits in the queue for the probe's answer.
        notifications.Show("token-1", "Tom & <Jerry>", "1 < 2 && 3 > 2 <b>", "Open it");
        var received = await server.NextAsync();

        Assert.Equal(DBusDesktopNotifications.AppName, received.AppName);
        Assert.Equal(0u, received.ReplacesId);
        Assert.Equal("", received.Icon);
        // The summary stays unescaped in both cases, whatever the service does with bodies.
        Assert.Equal("Tom & <Jerry>", received.Summary);
        Assert.Equal(expectedBody, received.Body);
        // Actions travel as a flat list of key and label pairs: the key comes back with a click,
        // the label is what the user reads.
        Assert.Equal(["default", "Open it"], received.Actions);
        Assert.Empty(received.HintNames);
        Assert.Equal(-1, received.Timeout);
    }

    [BusFact]
    public async Task Outside_text_loses_nul_characters_and_is_cut_to_a_sane_length()
    {
        using var bus = await PrivateSessionBus.StartAsync();
        using var server = await TestNotificationServer.StartAsync(bus.Address, "actions");
        using var notifications = Create(bus.Address);

        notifications.Show("t1", "ti\0tle", "bo\0dy", "Op\0en");
        notifications.Show("t2", "title", new string('x', 100_000), "Open");
        var first = await server.NextAsync();
        var second = await server.NextAsync();
        notifications.Pump();

        // A NUL in a D-Bus string gets the client disconnected, which the second notification would not survive.
        Assert.Equal(("title", "body", "Open"), (first.Summary, first.Body, first.Actions[1]));
        // The range leaves the exact cut open: 100,000 characters must shrink to 10,000 or fewer,
        // yet keep at least 100.
        Assert.InRange(second.Body.Length, 100, 10_000);
        Assert.EndsWith("x…", second.Body, StringComparison.Ordinal);
        Assert.Empty(_log);
    }

    [BusFact]
    public async Task A_click_comes_back_on_the_pumping_thread_with_the_notifications_token()
    {
        using var bus = await PrivateSessionBus.StartAsync();
        using var server = await TestNotificationServer.StartAsync(bus.Address, "actions");
        using var notifications = Create(bus.Address);
        notifications.Show("first", "One", "body", "Open");
        notifications.Show("second", "Two", "body", "Open");
        await server.NextAsync();
        // Notifications arrive in the order shown, so the first result is dropped and this one
        // belongs to "second". Clicking the later one catches a client that answers with the wrong
        // token.
        var second = await server.NextAsync();

        var raisedWhilePumping = false;
        // Raised outside Pump, the event would find -1 here; raised on another thread, a different
        // id.
        notifications.Opened += _ => raisedWhilePumping = _pumpingThread == Environment.CurrentManagedThreadId;
        server.EmitActionInvoked(second.Id, "default");
        await PumpUntilAsync(notifications, () => _clicks.Count > 0);

        Assert.Equal([new NotificationClick("second", "default")], _clicks);
        Assert.True(raisedWhilePumping);
    }

    [BusFact]
    public async Task Clicks_that_are_not_on_this_instances_live_notifications_are_ignored()
    {
        using var bus = await PrivateSessionBus.StartAsync();
        using var server = await TestNotificationServer.StartAsync(bus.Address, "actions");
        using var notifications = Create(bus.Address);
        var otherClicks = new List<NotificationClick>();
        // Made without Create, so that its clicks land in a list of their own and cannot be
        // mistaken for this instance's. It shares the log, which must stay empty for both.
        using var otherApp = new DBusDesktopNotifications(bus.Address, _log.Add);
        otherApp.Opened += otherClicks.Add;
        using var stranger = new DBusConnection(new DBusConnectionOptions(bus.Address) { AutoConnect = false });
        await stranger.ConnectAsync();

        // Waiting for each notification before showing the next one ties every id to its token.
        notifications.Show("mine", "Mine", "body", "Open");
        var mine = await server.NextAsync();
        notifications.Show("closed", "Closed", "body", "Open");
        var closed = await server.NextAsync();
        otherApp.Show("theirs", "Theirs", "body", "Open");
        var theirs = await server.NextAsync();

        // Another app's notification, an id nobody was given, a key this app never offered, a notification
        // the service has closed since, and a click forged by a client that is not the service, even one sent
        // to this client alone: none of them is a click on a live notification of this instance.
        server.EmitActionInvoked(theirs.Id, "default");
        server.EmitActionInvoked(999, "default");
        server.EmitActionInvoked(mine.Id, "delete");
        // The label is "Open", but the key offered is "default"; a click carrying something like
        // the label does not count.
        server.EmitActionInvoked(mine.Id, "open");
        await CloseAsync(stranger, closed.Id);
        server.EmitActionInvoked(closed.Id, "default");
        // Without a destination the forged signal goes to the whole bus; the next one is addressed
        // to this client's own bus name. Both carry a live id and a valid key, so the sender is
        // all that gives them away.
        TestNotificationServer.Emit(stranger, null, "ActionInvoked", mine.Id, "default");
        TestNotificationServer.Emit(stranger, mine.Sender, "ActionInvoked", mine.Id, "default");
        // The bus hands this client the stranger's signals before it answers the stranger's next call, and
        // so before the service's click below.
        await stranger.ListServicesAsync();
        // The genuine click goes last. Signals from one sender arrive in order, so once it is
        // through, the service's earlier ones have been handled too, and a list of exactly one
        // click proves they were dropped.
        server.EmitActionInvoked(mine.Id, "default");
        await PumpUntilAsync(notifications, () => _clicks.Count > 0);
        await PumpUntilAsync(otherApp, () => otherClicks.Count > 0);

        Assert.Equal([new NotificationClick("mine", "default")], _clicks);
        Assert.Equal([new NotificationClick("theirs", "default")], otherClicks);
        Assert.Empty(_log);
    }

    [BusFact]
    public async Task A_restarted_service_numbering_from_one_again_does_not_click_the_old_services_notifications()
    {
        using var bus = await PrivateSessionBus.StartAsync();
        // Held without a using because it has to leave the bus in the middle of the test, before
        // its successor starts.
        var first = await TestNotificationServer.StartAsync(bus.Address, "actions");
        using var notifications = Create(bus.Address);
        notifications.Show("old", "Old", "body", "Open");
        var old = await first.NextAsync();
        first.Dispose();

        using var second = await TestNotificationServer.StartAsync(bus.Address, "actions");
        using var otherApp = new DBusDesktopNotifications(bus.Address, _log.Add);
        // The other app must be first at the new service, and be received before this instance
        // shows anything, so that it is given the number the old service gave "old".
        otherApp.Show("theirs", "Theirs", "body", "Open");
        var theirs = await second.NextAsync();
        notifications.Show("new", "New", "body", "Open");
        var current = await second.NextAsync();
        // If the old id were still remembered, this click would come out as "old" ahead of the
        // real one.
        second.EmitActionInvoked(theirs.Id, "default");
        second.EmitActionInvoked(current.Id, "default");
        await PumpUntilAsync(notifications, () => _clicks.Count > 0);

        // The other app's notification has the id the old service gave this instance's.
        Assert.Equal(old.Id, theirs.Id);
        Assert.Equal([new NotificationClick("new", "default")], _clicks);
    }

    [BusFact]
    public async Task A_bus_that_goes_away_after_the_probe_denies_and_logs_once()
    {
        var bus = await PrivateSessionBus.StartAsync();
        using var server = await TestNotificationServer.StartAsync(bus.Address, "actions");
        using var notifications = Create(bus.Address);
        Assert.Equal(DesktopNotificationStatus.Authorized, await notifications.ProbeAsync());
        // Takes in the authorization before the bus goes, so that it is recorded as a change of
        // its own ahead of the denial.
        notifications.Pump();

        // Disposed by hand, with the server and the notifications still open, to cut the
        // connection under them.
        bus.Dispose();
        notifications.Show("t1", "title", "body", "Open");
        await PumpUntilAsync(notifications, () => notifications.Status == DesktopNotificationStatus.Denied);
        // Showing again after the denial must neither log a second line nor change the status
        // again.
        notifications.Show("t2", "title", "body", "Open");
        notifications.Pump();

        Assert.Equal([DesktopNotificationStatus.Authorized, DesktopNotificationStatus.Denied], _statuses);
        Assert.Contains("the notification service stopped answering", Assert.Single(_log), StringComparison.Ordinal);
        Assert.Null(notifications.Server);
    }

    /// <summary>
    /// Accepts null, for a machine without a bus address. The caller owns the result and disposes
    /// it.
    /// </summary>
    private DBusDesktopNotifications Create(string? address)
    {
        var notifications = new DBusDesktopNotifications(address, _log.Add);
        notifications.StatusChanged += _statuses.Add;
        notifications.Opened += _clicks.Add;
        return notifications;
    }

    /// <summary>
    /// Shows one notification before the probe and one after it: the queued one and the late one
    /// must both vanish without a log line of their own. The second pump would reveal a repeated
    /// status change. The caller then checks the reason in the single line left in the log.
    /// </summary>
    private async Task AssertDeniedOnceAsync(DBusDesktopNotifications notifications)
    {
        notifications.Show("t1", "title", "body", "Open");
        Assert.Equal(DesktopNotificationStatus.Denied, await notifications.ProbeAsync());
        notifications.Show("t2", "title", "body", "Open");
        notifications.Pump();
        notifications.Pump();

        Assert.Equal(DesktopNotificationStatus.Denied, notifications.Status);
        Assert.Null(notifications.Server);
        Assert.Equal([DesktopNotificationStatus.Denied], _statuses);
        Assert.Single(_log);
    }

    private static Task CloseAsync(DBusConnection connection, uint id)
    {
        // The service emits NotificationClosed before it replies, so the signal is out once this completes.
        return connection.CallMethodAsync(CreateMessage());

        MessageBuffer CreateMessage()
        {
            using var writer = connection.GetMessageWriter();
            // The final "u" declares one unsigned 32-bit argument and has to match what is written
            // after the header.
            writer.WriteMethodCallHeader("org.freedesktop.Notifications", "/org/freedesktop/Notifications",
                "org.freedesktop.Notifications", "CloseNotification", "u");
            writer.WriteUInt32(id);
            return writer.CreateMessage();
        }
    }

    // What the frame loop does: pump once a frame until something has come back. The limit only keeps a broken
    // build from hanging the run.
    private async Task PumpUntilAsync(IDesktopNotifications notifications, Func<bool> done)
    {
        Assert.True(await Poll.UntilAsync(() =>
        {
            // Set anew in each round, because polling is asynchronous and may resume on a
            // different thread.
            _pumpingThread = Environment.CurrentManagedThreadId;
            notifications.Pump();
            // Cleared before the condition is tested, so that an event raised between two pumps is
            // not taken for one raised by Pump.
            _pumpingThread = -1;
            return done();
        }), "nothing came back from the bus");
    }
}
