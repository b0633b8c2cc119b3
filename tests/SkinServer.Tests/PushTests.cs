/*
 * Exercises the push routes for registration, notifications and event streams over HTTP, mostly on
 * the fixture's shared server with its small limits. A typical test registers devices under a
 * fresh app id, opens their streams, posts notifications and reads the events that arrive. To
 * prove that something was not delivered, tests send a good notification afterwards and require it
 * to be the first event seen. Two tests start servers of their own, because they depend on the
 * server's whole log or on its total number of streams.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using static SkinServer.Tests.PushCalls;

namespace SkinServer.Tests;

public sealed class PushTests(PushFixture push) : IClassFixture<PushFixture>
{
    private Uri Server => push.Server.BaseAddress;

    private HttpClient Http => push.Http;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Registering_again_with_the_ids_keeps_them_and_anything_else_gets_new_ones(bool asForm)
    {
        var appId = PushFixture.NewAppId();
        var first = await RegisterAsync(appId);
        var again = await RegisterAsync(appId, first.PlayerId, first.Token);
        // Changes only the last character, to B if it is A and otherwise to A, so the token has
        // the right length but is certain to be wrong.
        var wrongToken = await RegisterAsync(appId, first.PlayerId, first.Token[..^1] + (first.Token[^1] == 'A' ? 'B' : 'A'));
        // Correct ids, but under another app id: they are valid only together with the app id they
        // were issued for.
        var otherApp = await RegisterAsync(PushFixture.NewAppId(), first.PlayerId, first.Token);

        Assert.Matches("^[0-9a-f-]{36}$", first.PlayerId);
        Assert.True(first.Token.Length >= 40, first.Token);
        // Tuples compare by value, so both the player id and the token must be unchanged.
        Assert.Equal(first, again);
        Assert.NotEqual(first.PlayerId, wrongToken.PlayerId);
        Assert.NotEqual(first.Token, wrongToken.Token);
        Assert.NotEqual(first.PlayerId, otherApp.PlayerId);
        // Opening a stream is the check that a token works. The first token must still do so after
        // the failed attempts to reuse its player id.
        await using (await EventStream.OpenAsync(Http, Server, first.Token, bearer: true))
        {
        }

        await using (await EventStream.OpenAsync(Http, Server, wrongToken.Token))
        {
        }

        // Hides the imported method of the same name inside this test, because here the ids are
        // optional and the body may be a form as well as JSON.
        async Task<(string PlayerId, string Token)> RegisterAsync(string app, string? playerId = null, string? token = null)
        {
            var fields = new Dictionary<string, string> { ["app_id"] = app };
            if (playerId is not null)
            {
                fields["player_id"] = playerId;
                fields["push_token"] = token!;
            }

            HttpContent body = asForm ? new FormUrlEncodedContent(fields) : new StringContent(JsonSerializer.Serialize(fields), Encoding.UTF8, "application/json");
            using var response = await Http.PostAsync(new Uri(Server, "push/register"), body);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
            return (answer.GetProperty("player_id").GetString()!, answer.GetProperty("push_token").GetString()!);
        }
    }

    /// <summary>
    /// Covers an app_id that is missing, empty, a number, repeated or holding a control character,
    /// a body that is no object or no JSON, and a push_token of the wrong type. The multipart case
    /// carries a good app_id and is refused for its content type.
    /// </summary>
    [Theory]
    [InlineData("application/json", "{}")]
    [InlineData("application/json", "{\"app_id\":\"\"}")]
    [InlineData("application/json", "{\"app_id\":42}")]
    [InlineData("application/json", "{\"app_id\":\"a\\u0007b\"}")]
    [InlineData("application/json", "[\"app\"]")]
    [InlineData("application/json", "{\"app_id\":\"app\",\"push_token\":7}")]
    [InlineData("application/json", "not json")]
    [InlineData("application/x-www-form-urlencoded", "app_id=a&app_id=b")]
    [InlineData("application/x-www-form-urlencoded", "player_id=x")]
    [InlineData("multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"app_id\"\r\n\r\napp\r\n--x--\r\n")]
    public async Task Malformed_registration_is_a_bad_request(string contentType, string body)
    {
        var (status, text) = await RawHttp.SendAsync(Server, "POST", "/push/register", body, contentType);

        Assert.Equal(400, status);
        // Refusals share one shape: an errors array whose first entry is a readable string.
        Assert.NotEmpty(JsonDocument.Parse(text).RootElement.GetProperty("errors")[0].GetString()!);
    }

    [Fact]
    public async Task Registrations_beyond_the_limit_of_an_app_id_are_refused_while_known_devices_still_get_in()
    {
        var appId = PushFixture.NewAppId();
        var devices = new List<(string PlayerId, string Token)>();
        // Fills the app id to its limit, which is 4 in the fixture, so the next new registration
        // is the fifth.
        for (var i = 0; i < PushFixture.Limits.MaxDevicesPerApp; i++)
        {
            devices.Add(await RegisterAsync(Http, Server, appId));
        }

        var (refused, answer) = await PostJsonAsync(Http, Server, "push/register", JsonSerializer.Serialize(new { app_id = appId }));
        // Presents known ids while the app id is full: it adds no device and must therefore still
        // succeed.
        var (again, _) = await PostJsonAsync(Http, Server, "push/register", JsonSerializer.Serialize(new { app_id = appId, player_id = devices[0].PlayerId, push_token = devices[0].Token }));
        // Another app id must still accept devices, which shows that the limit is counted per app
        // id. RegisterAsync itself asserts the 200.
        await RegisterAsync(Http, Server, PushFixture.NewAppId());

        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused);
        Assert.NotEmpty(answer.GetProperty("errors")[0].GetString()!);
        Assert.Equal(HttpStatusCode.OK, again);
    }

    /// <summary>
    /// The rows are title, data and whether the token goes in a bearer header. They run from both
    /// members absent, through nested data with markup and a line break, to an empty object, which
    /// must not turn into null.
    /// </summary>
    public static TheoryData<string?, string?, bool> Notifications => new()
    {
        { null, null, false },
        { "Skin of the week", "{\"skin\":\"12\",\"nested\":{\"list\":[1,2,3]},\"text\":\"<b>line\\none</b>\"}", false },
        { "Bearer", "{}", true },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public async Task A_posted_notification_reaches_the_stream_as_one_event(string? title, string? data, bool bearer)
    {
        var appId = PushFixture.NewAppId();
        var device = await RegisterAsync(Http, Server, appId);
        await using var stream = await EventStream.OpenAsync(Http, Server, device.Token, bearer: bearer);
        // A dictionary lets headings and data be left out altogether, where an anonymous object
        // would send them as null.
        var document = new Dictionary<string, object>
        {
            ["contents"] = new { en = "New skins: \"quoted\"\nsecond line" },
            ["include_player_ids"] = new[] { device.PlayerId },
        };
        if (title is not null)
        {
            document["headings"] = new { en = title };
        }

        if (data is not null)
        {
            document["data"] = JsonDocument.Parse(data).RootElement;
        }

        // The document names no app_id, so the one expected in the event can only come from the
        // registered device.
        var id = await NotifyAsync(Http, Server, document);
        var received = await stream.NextEventAsync();

        Assert.Equal("notification", received.Type);
        Assert.Matches("^[0-9]+-[0-9]+$", received.Id);
        Assert.Equal(id, received.Data.GetProperty("notification_id").GetString());
        Assert.Equal(appId, received.Data.GetProperty("app_id").GetString());
        // Quotes and the line break must survive. A raw line break would split the event's data
        // line, so it has to travel escaped within the JSON.
        Assert.Equal("New skins: \"quoted\"\nsecond line", received.Body);
        // GetProperty throws if the member is missing and GetString gives null for a JSON null, so
        // a notification without headings must still carry title, set to null.
        Assert.Equal(title, received.Data.GetProperty("title").GetString());
        var additional = received.Data.GetProperty("additional_data");
        if (data is null)
        {
            Assert.Equal(JsonValueKind.Null, additional.ValueKind);
        }
        else
        {
            // Compares the JSON by value, so differences in spacing or member order do not matter.
            Assert.True(JsonElement.DeepEquals(JsonDocument.Parse(data).RootElement, additional), additional.GetRawText());
        }
    }

    [Fact]
    public async Task Player_ids_reach_only_those_devices_and_an_app_id_alone_reaches_every_device_of_the_app()
    {
        var appA = PushFixture.NewAppId();
        var appB = PushFixture.NewAppId();
        var a1 = await RegisterAsync(Http, Server, appA);
        var a2 = await RegisterAsync(Http, Server, appA);
        var b1 = await RegisterAsync(Http, Server, appB);
        await using var streamA1 = await EventStream.OpenAsync(Http, Server, a1.Token);
        await using var streamA2 = await EventStream.OpenAsync(Http, Server, a2.Token);
        await using var streamB1 = await EventStream.OpenAsync(Http, Server, b1.Token);

        await NotifyAsync(Http, Server, new { app_id = appA, contents = new { en = "to a1" }, include_player_ids = new[] { a1.PlayerId } });
        // Names no players, so it goes to both devices of the first app and not to the one of the
        // second.
        await NotifyAsync(Http, Server, new { app_id = appA, contents = new { en = "to all of A" } }, recipients: 2);
        await NotifyAsync(Http, Server, new { app_id = appB, contents = new { en = "to all of B" } });
        // Sent without app_id and with ids from two apps. Only the first app's device is to be
        // reached, and counted once although listed twice; the second app's device is reported as
        // invalid together with the unknown "ghost".
        var (status, mixed) = await PostJsonAsync(Http, Server, "push/notifications",
            JsonSerializer.Serialize(new { contents = new { en = "mixed" }, include_player_ids = new[] { a1.PlayerId, b1.PlayerId, "ghost", a1.PlayerId } }));

        // The three reads run in order, so this checks the order of delivery as well as the
        // contents.
        Assert.Equal(["to a1", "to all of A", "mixed"], [(await streamA1.NextEventAsync()).Body, (await streamA1.NextEventAsync()).Body, (await streamA1.NextEventAsync()).Body]);
        // As the first event on this stream, it shows that the notification meant for the other
        // device did not arrive here.
        Assert.Equal("to all of A", (await streamA2.NextEventAsync()).Body);
        Assert.Equal("to all of B", (await streamB1.NextEventAsync()).Body);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(1, mixed.GetProperty("recipients").GetInt32());
        Assert.Equal([b1.PlayerId, "ghost"], mixed.GetProperty("invalid_player_ids").EnumerateArray().Select(e => e.GetString()));
    }

    /// <summary>
    /// Templates in which {app} and {player} are replaced by the ids of a freshly registered
    /// device, so that the rest of a document can be valid and only one thing is wrong. The last is
    /// well-formed JSON, but its data nests 40 objects, so it is refused for its depth.
    /// </summary>
    public static TheoryData<string> BadDocuments => new()
    {
        "",
        "not json",
        "[]",
        "\"text\"",
        "{\"app_id\":\"{app}\"}",
        "{\"app_id\":\"{app}\",\"contents\":\"hello\"}",
        "{\"app_id\":\"{app}\",\"contents\":{\"fr\":\"salut\"}}",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":\"\"}}",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":5}}",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":\"hi\"}} trailing",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":\"hi\"},}",
        "{\"app_id\":5,\"contents\":{\"en\":\"hi\"}}",
        "{\"contents\":{\"en\":\"hi\"}}",
        "{\"app_id\":\"{app}-unknown\",\"contents\":{\"en\":\"hi\"}}",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":\"hi\"},\"include_player_ids\":[]}",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":\"hi\"},\"include_player_ids\":\"{player}\"}",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":\"hi\"},\"include_player_ids\":[1]}",
        "{\"contents\":{\"en\":\"hi\"},\"include_player_ids\":[\"no-such-player\"]}",
        "{\"app_id\":\"{app}-unknown\",\"contents\":{\"en\":\"hi\"},\"include_player_ids\":[\"{player}\"]}",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":\"hi\"},\"data\":[1,2]}",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":\"hi\"},\"data\":\"text\"}",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":\"hi\"},\"headings\":\"title\"}",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":\"hi\"},\"headings\":{\"en\":[]}}",
        "{\"app_id\":\"{app}\",\"contents\":{\"en\":\"hi\"},\"data\":" + string.Concat(Enumerable.Repeat("{\"a\":", 40)) + "1" + new string('}', 40) + "}",
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public async Task A_bad_document_is_refused_with_a_reason_and_delivers_nothing(string template)
    {
        var appId = PushFixture.NewAppId();
        var device = await RegisterAsync(Http, Server, appId);
        await using var stream = await EventStream.OpenAsync(Http, Server, device.Token);

        // After replacement, "{app}-unknown" becomes an app id nobody has registered, since the
        // real one was made for this run.
        var (status, text) = await RawHttp.SendAsync(Server, "POST", "/push/notifications", template.Replace("{app}", appId).Replace("{player}", device.PlayerId), "application/json");
        // A valid notification sent behind the bad one. If the bad one had been delivered in spite
        // of its 400, it would be read first below.
        await NotifyAsync(Http, Server, new { app_id = appId, contents = new { en = "the good one" } });

        Assert.Equal(400, status);
        Assert.NotEmpty(JsonDocument.Parse(text).RootElement.GetProperty("errors")[0].GetString()!);
        Assert.Equal("the good one", (await stream.NextEventAsync()).Body);
    }

    /// <summary>
    /// The limit has to hold both when the length is declared in advance and when it shows only
    /// while the body is being read.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_document_over_the_limit_is_refused_as_too_large(bool declaredLength)
    {
        var appId = PushFixture.NewAppId();
        var device = await RegisterAsync(Http, Server, appId);
        await using var stream = await EventStream.OpenAsync(Http, Server, device.Token);
        // The text alone is as long as the limit, so the surrounding JSON is certain to push the
        // document over it.
        var json = JsonSerializer.Serialize(new { app_id = appId, contents = new { en = new string('x', PushFixture.Limits.MaxDocumentBytes) } });
        // StringContent declares its length. The stream cannot be measured, so HttpClient sends it
        // in chunks without a Content-Length.
        HttpContent content = declaredLength
            ? new StringContent(json, Encoding.UTF8)
            : new StreamContent(new UnknownLengthStream(Encoding.UTF8.GetBytes(json)));
        // Set here for both kinds, because StringContent would otherwise say text/plain and
        // StreamContent nothing at all.
        content.Headers.ContentType = new("application/json");

        using var response = await Http.PostAsync(new Uri(Server, "push/notifications"), content);
        // Shows that the server still takes notifications after the refusal and that nothing of
        // the large one reached the stream.
        await NotifyAsync(Http, Server, new { app_id = appId, contents = new { en = "small" } });

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
        Assert.Equal("small", (await stream.NextEventAsync()).Body);
    }

    /// <summary>
    /// A player id is no secret in this protocol and must not open a stream. The near misses are
    /// tried both with and without the bearer form.
    /// </summary>
    [Theory]
    [InlineData("none", false)]
    [InlineData("wrong", false)]
    [InlineData("wrong", true)]
    [InlineData("player id", false)]
    [InlineData("one letter changed", false)]
    [InlineData("one letter changed", true)]
    [InlineData("twice", false)]
    [InlineData("huge", false)]
    public async Task A_stream_without_the_right_token_is_unauthorized(string kind, bool bearer)
    {
        var device = await RegisterAsync(Http, Server, PushFixture.NewAppId());
        // The changed letter is the first one, replaced by a, or by b if it is already a. The last
        // arm serves "twice" and joins two copies of the right token in the form of a repeated
        // query parameter, which must be refused although each copy is valid.
        var token = kind switch
        {
            "none" => null,
            "wrong" => "not-a-token",
            "player id" => device.PlayerId,
            "one letter changed" => (device.Token[0] == 'a' ? "b" : "a") + device.Token[1..],
            "huge" => new string('t', 5000),
            _ => device.Token + "&token=" + device.Token,
        };

        using var response = await EventStream.SendAsync(Http, Server, token, bearer: bearer);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.NotEmpty(JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("errors")[0].GetString()!);
    }

    [Fact]
    public async Task Neither_the_push_token_nor_the_app_id_reaches_the_log()
    {
        var appId = PushFixture.NewAppId();
        var device = await RegisterAsync(Http, Server, appId);
        // The log belongs to the fixture and may already hold stream lines from other tests, so
        // the wait below is for one more than this count.
        var lines = push.Log.Count(l => l.StartsWith("GET /push/stream 200", StringComparison.Ordinal));
        await using (var stream = await EventStream.OpenAsync(Http, Server, device.Token, lastEventId: "0-0"))
        {
            await NotifyAsync(Http, Server, new { app_id = appId, contents = new { en = "hello" } });
            await stream.NextEventAsync();
        }

        // The stream's line is written only when its request has ended. Checking earlier would
        // miss the very line in which a token could show up.
        await WaitForLogAsync(push.Log, "GET /push/stream 200", lines + 1);

        // These two checks make sure that the requests were logged at all; otherwise the absence
        // of the token would prove nothing.
        Assert.Contains(push.Log, l => l.StartsWith("POST /push/register 200", StringComparison.Ordinal));
        Assert.Contains(push.Log, l => l.StartsWith("POST /push/notifications 200", StringComparison.Ordinal));
        Assert.DoesNotContain(push.Log, l => l.Contains(device.Token, StringComparison.Ordinal) || l.Contains(appId, StringComparison.Ordinal));
        var stored = await File.ReadAllTextAsync(Path.Combine(push.Content, "push", "devices.json"));
        // Finding the player id shows that the device has been stored, which gives meaning to the
        // missing token on the next line.
        Assert.Contains(device.PlayerId, stored, StringComparison.Ordinal);
        Assert.DoesNotContain(device.Token, stored, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_idle_stream_carries_heartbeats()
    {
        var device = await RegisterAsync(Http, Server, PushFixture.NewAppId());
        await using var stream = await EventStream.OpenAsync(Http, Server, device.Token);

        // Read line by line, because a line starting with a colon is a comment in an event stream
        // and never becomes an event. Two pings are awaited to show that they repeat; the fixture
        // sets the interval to 200 milliseconds.
        Assert.Equal("", await stream.ReadLineAsync());
        Assert.Equal(": ping", await stream.ReadLineAsync());
        Assert.Equal("", await stream.ReadLineAsync());
        Assert.Equal(": ping", await stream.ReadLineAsync());
    }

    [Fact]
    public async Task A_newer_stream_of_a_device_beyond_its_limit_closes_the_oldest()
    {
        var appId = PushFixture.NewAppId();
        var device = await RegisterAsync(Http, Server, appId);
        await using var first = await EventStream.OpenAsync(Http, Server, device.Token);
        await using var second = await EventStream.OpenAsync(Http, Server, device.Token);
        // The fixture allows two streams per device, so this third one must push out the first.
        await using var third = await EventStream.OpenAsync(Http, Server, device.Token);

        await NotifyAsync(Http, Server, new { app_id = appId, contents = new { en = "after the third" } });

        // ReadToEndAsync returns only once the server has closed the stream. That it is empty
        // shows that the notification went to the two newer streams alone.
        Assert.Empty(await first.ReadToEndAsync());
        Assert.Equal("after the third", (await second.NextEventAsync()).Body);
        Assert.Equal("after the third", (await third.NextEventAsync()).Body);
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_cut_off_without_holding_up_the_others_and_catches_up_from_its_backlog()
    {
        // A server of its own, so that the only stream to end in its log is the stalled one.
        using var folder = new TempFolder();
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using var host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = folder.Path, Log = log.Enqueue, Push = PushFixture.Limits });
        var server = host.BaseAddress;
        const string appId = "app";
        var stalled = await RegisterAsync(Http, server, appId);
        var reading = await RegisterAsync(Http, server, appId);
        await using var readingStream = await EventStream.OpenAsync(Http, server, reading.Token);
        // A small receive buffer makes the connection fill up sooner once the client stops
        // reading.
        using var stalledClient = new TcpClient { ReceiveBufferSize = 4096 };
        await stalledClient.ConnectAsync(server.Host, server.Port);
        var stalledSocket = stalledClient.GetStream();
        // HTTP/1.0 keeps the body free of chunk framing, so the events can be read straight off the socket.
        await stalledSocket.WriteAsync(Encoding.ASCII.GetBytes($"GET /push/stream?token={stalled.Token} HTTP/1.0\r\nHost: {server.Authority}\r\n\r\n"));
        // Waits until the server has begun to answer, so that the stream is under way before
        // notifications are sent. The byte read here is lost to the later reading, which does no
        // harm, as it belongs to the response header.
        await WaitForFirstBytesAsync(stalledSocket);

        // The kernel's buffers take a few megabytes before the server's writes stall, so notifications go on until
        // the request log shows the stalled stream ended; the reading device must get every one of them meanwhile.
        var streamLines = log.Count(l => l.StartsWith("GET /push/stream", StringComparison.Ordinal));
        // 12 KiB of padding per notification fills the buffers within a reasonable number of
        // rounds.
        var padding = new string('p', 12 * 1024);
        var count = 0;
        while (log.Count(l => l.StartsWith("GET /push/stream", StringComparison.Ordinal)) == streamLines)
        {
            // Stops a run in which the stream is never cut off: 5000 rounds of 12 KiB are about 60
            // MB, far more than the buffers are expected to hold.
            Assert.True(count < 5000, "The stalled stream was never cut off.");
            // Two recipients are expected in each round, even once the stalled stream has been cut
            // off, because the device stays registered and its backlog is still filled.
            await NotifyAsync(Http, server, new { app_id = appId, contents = new { en = $"{count} {padding}" } }, recipients: 2);
            // Reading each event before sending the next keeps this device's queue nearly empty,
            // so only the stalled one can overflow its four places. The leading number proves that
            // none is lost or out of order.
            Assert.StartsWith($"{count} ", (await readingStream.NextEventAsync()).Body, StringComparison.Ordinal);
            count++;
        }

        var reachedStalled = ReadEvents(await ReadUntilDroppedAsync(stalledSocket));
        // Resumes after the last event that arrived whole, or from the very beginning if none did.
        var lastSeen = reachedStalled.Count == 0 ? "0-0" : reachedStalled[^1];
        await using var caughtUp = await EventStream.OpenAsync(Http, server, stalled.Token, lastEventId: lastSeen);
        var backlog = PushFixture.Limits.BacklogPerDevice;
        // Only the newest events are kept, eight per device in the fixture. If 300 were sent,
        // numbered 0 to 299, the replay must start at 292 and end at 299; older ones missed by the
        // client are gone.
        for (var i = count - backlog; i < count; i++)
        {
            Assert.StartsWith($"{i} ", (await caughtUp.NextEventAsync()).Body, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Streams_beyond_the_server_limit_are_refused_until_one_closes()
    {
        using var folder = new TempFolder();
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The server has room for a single stream in all, so the second device is refused because
        // of the first one's stream and not because of a limit of its own.
        await using var server = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = folder.Path, Log = log.Enqueue, Push = new() { MaxStreams = 1 } });
        var one = await RegisterAsync(Http, server.BaseAddress, "app");
        var two = await RegisterAsync(Http, server.BaseAddress, "app");

        await using (await EventStream.OpenAsync(Http, server.BaseAddress, one.Token))
        {
            using var refused = await EventStream.SendAsync(Http, server.BaseAddress, two.Token);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            Assert.NotEmpty(await refused.Content.ReadAsStringAsync());
        }

        // The place becomes free when the server has finished the request, which may be a little
        // after the client has closed. The log line marks that moment.
        await WaitForLogAsync(log, "GET /push/stream 200");
        await using (await EventStream.OpenAsync(Http, server.BaseAddress, two.Token))
        {
        }
    }

    private static async Task WaitForFirstBytesAsync(NetworkStream socket)
    {
        var first = new byte[1];
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        Assert.Equal(1, await socket.ReadAsync(first, patience.Token));
    }

    /// <summary>
    /// Collects what had already reached the socket before the server dropped it. The end may show
    /// as a read of zero bytes or as an IOException from a reset, and both count as the drop.
    /// Running out of the 30 seconds raises a different exception, which is not caught and fails
    /// the test.
    /// </summary>
    private static async Task<string> ReadUntilDroppedAsync(NetworkStream socket)
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var received = new MemoryStream();
        var buffer = new byte[64 * 1024];
        try
        {
            int read;
            while ((read = await socket.ReadAsync(buffer, patience.Token)) > 0)
            {
                received.Write(buffer, 0, read);
            }
        }
        catch (IOException)
        {
        }

        return Encoding.UTF8.GetString(received.ToArray());
    }

    /// <summary>
    /// Returns the ids of the whole events in the raw text, in order. Blank lines separate the
    /// events, and the piece after the last separator is dropped because it may be cut short.
    /// Pieces without both an id and a data line, such as heartbeats, are skipped. From "id: 17-3"
    /// followed by a line break it takes "17-3".
    /// </summary>
    private static List<string> ReadEvents(string raw) =>
        raw.Split("\n\n").SkipLast(1).Where(e => e.Contains("\ndata: ", StringComparison.Ordinal) && e.Contains("id: ", StringComparison.Ordinal))
            .Select(e => e[(e.IndexOf("id: ", StringComparison.Ordinal) + 4)..e.IndexOf('\n', e.IndexOf("id: ", StringComparison.Ordinal))])
            .ToList();

    /// <summary>A body sent in chunks, so the server cannot refuse it by its declared length.</summary>
    private sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only for a stream that can seek, so saying no here is
        /// what forces the chunked upload.
        /// </summary>
        public override bool CanSeek => false;
    }
}
