/*
 * Checks what the push service keeps on disk when a server is stopped and another is started over
 * the same content folder. StartAsync gives each server the same folder and log, so registrations
 * and undelivered notifications can only pass from one to the next through files. One test follows
 * a device through a restart and its reconnection; the other plants a broken state file before the
 * first start.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using static SkinServer.Tests.PushCalls;

namespace SkinServer.Tests;

public sealed class PushRestartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder, and
    /// the fixed app id "skins-app" cannot clash between cases.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly ConcurrentQueue<string> _log = new();
    private readonly HttpClient _http = new();

    /// <summary>
    /// Runs after the test method has ended, when its await using declarations have already stopped
    /// the servers that use the folder.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        _folder.Dispose();
    }

    // Without Last-Event-ID the server goes by what it last wrote to the device; with one, by what the client says
    // it saw, which may be less when the connection dropped with an event still in flight.
    [Theory]
    [InlineData("none")]
    [InlineData("the one seen")]
    [InlineData("nothing yet")]
    public async Task A_device_that_reconnects_to_the_restarted_server_gets_what_it_missed_in_order(string lastEventId)
    {
        await using var first = await StartAsync("http://127.0.0.1:0");
        // The system chose the port; it is kept so that the second server can take the very same
        // address, as a device would expect after a restart.
        var port = first.BaseAddress.Port;
        var device = await RegisterAsync(_http, first.BaseAddress, "skins-app");
        string seenId;
        await using (var stream = await EventStream.OpenAsync(_http, first.BaseAddress, device.Token))
        {
            await NotifyAsync(_http, first.BaseAddress, new { app_id = "skins-app", contents = new { en = "seen" } });
            var seen = await stream.NextEventAsync();
            Assert.Equal("seen", seen.Body);
            seenId = seen.Id!;
        }

        // Only once the server has ended the stream is the next notification certain to find the device away.
        await WaitForLogAsync(_log, "GET /push/stream 200");
        // Addressed by player id alone, without app_id. NotifyAsync still expects one recipient,
        // so a device that is away counts as reached when its notification is stored.
        var missedBefore = await NotifyAsync(_http, first.BaseAddress, new { contents = new { en = "missed before the restart" }, include_player_ids = new[] { device.PlayerId } });
        // The first server must be gone before the second starts on its port and folder. The await
        // using above disposes it once more at the end of the test, so DisposeAsync has to bear a
        // second call.
        await first.DisposeAsync();

        await using var second = await StartAsync($"http://127.0.0.1:{port}");
        // Sent before the device registers again, so the one expected recipient shows that the
        // registration itself outlived the restart.
        var missedAfter = await NotifyAsync(_http, second.BaseAddress, new { app_id = "skins-app", contents = new { en = "missed after the restart" } });
        var (status, again) = await PostJsonAsync(_http, second.BaseAddress, "push/register", JsonSerializer.Serialize(new { app_id = "skins-app", player_id = device.PlayerId, push_token = device.Token }));
        await using var reconnected = await EventStream.OpenAsync(_http, second.BaseAddress, device.Token, lastEventId switch
        {
            "the one seen" => seenId,
            "nothing yet" => "0-0",
            _ => null,
        });
        if (lastEventId == "nothing yet")
        {
            // With "0-0" the client claims to have seen nothing, so the event it did receive is
            // replayed first, under its old id.
            Assert.Equal(seenId, (await reconnected.NextEventAsync()).Id);
        }

        var one = await reconnected.NextEventAsync();
        var two = await reconnected.NextEventAsync();
        // Sent only after both missed events have been read, to show that the stream goes on from
        // replay to live delivery.
        await NotifyAsync(_http, second.BaseAddress, new { app_id = "skins-app", contents = new { en = "live" } });
        var three = await reconnected.NextEventAsync();

        Assert.Equal(second.BaseAddress, first.BaseAddress);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(device.PlayerId, again.GetProperty("player_id").GetString());
        Assert.Equal(["missed before the restart", "missed after the restart", "live"], [one.Body, two.Body, three.Body]);
        Assert.Equal([missedBefore, missedAfter], new[] { one, two }.Select(e => e.Data.GetProperty("notification_id").GetString()));
        // Event ids must not repeat across the restart, or a client's Last-Event-ID would be
        // ambiguous.
        Assert.Equal(4, new[] { seenId, one.Id, two.Id, three.Id }.Distinct().Count());
        // No temporary file may be left in the state folder.
        Assert.Empty(Directory.GetFiles(Path.Combine(_folder.Path, "push"), "*.tmp"));
    }

    [Fact]
    public async Task An_unreadable_state_file_is_kept_aside_and_the_server_starts_with_no_devices()
    {
        Directory.CreateDirectory(Path.Combine(_folder.Path, "push"));
        // Cut off in the middle of an array, as an interrupted write might leave it. It must be in
        // place before the server starts.
        await File.WriteAllTextAsync(Path.Combine(_folder.Path, "push", "devices.json"), "{\"devices\": [");

        await using var server = await StartAsync("http://127.0.0.1:0");
        var device = await RegisterAsync(_http, server.BaseAddress, "skins-app");

        Assert.Single(Directory.GetFiles(Path.Combine(_folder.Path, "push"), "devices.json.unreadable-*"));
        Assert.Contains(_log, l => l.Contains("not valid JSON", StringComparison.Ordinal));
        // Opening the stream is the check: the device registered after the failed load must have a
        // working token.
        await using (await EventStream.OpenAsync(_http, server.BaseAddress, device.Token))
        {
        }
    }

    private Task<SkinServerHost> StartAsync(string url) =>
        SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = _folder.Path, Url = url, Log = _log.Enqueue });
}
