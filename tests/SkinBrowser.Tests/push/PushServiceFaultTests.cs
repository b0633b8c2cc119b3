/*
 * Scripts a loopback service's answers by request path and judges the desktop push SDK by the
 * requests it sends and the lines the app logs. Most of the tests go through PushTestApp, whose
 * frames drive the SDK; the consent test builds the SDK itself and pumps it by hand. A handler
 * that returns null leaves its request unanswered, which stands for a silent service. The handler
 * and the test share state while the app runs, so it goes through a concurrent queue, Volatile or
 * Interlocked. Checks that something did not happen come after Settle or a timed wait, since they
 * would otherwise pass merely by being early.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Notifications;
using SkinBrowser.Platform.Push;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.PushNotifications;

/// <summary>The push SDK against a loopback service of the test's own, which records every request and misbehaves at will.</summary>
[Collection("Scene")]
public sealed class PushServiceFaultTests
{
    private const string Player = "3b4e7d52-0c1a-4f5e-9a55-0f3a2b1c4d5e";
    private const string Token = "tok-9Qm3xZ";
    /// <summary>
    /// The body of a good registration answer. The SDK needs both members: a fault case below sends
    /// player_id alone and expects it to be refused.
    /// </summary>
    private static readonly string Registered = JsonSerializer.Serialize(new { player_id = Player, push_token = Token });

    /// <summary>
    /// Filled by the responder's handler and read by the test in the meantime. xUnit makes a new
    /// instance for each test, so it starts empty.
    /// </summary>
    private readonly ConcurrentQueue<ReceivedRequest> _requests = new();

    [Fact]
    public void Start_posts_nothing_and_the_test_notification_goes_out_only_with_a_token()
    {
        // Switches the register route from 503 to a good answer in mid-test, without a second
        // server.
        var registering = false;
        using var service = new LoopbackResponder(request =>
        {
            // Queued before the answer is built, so a post that Settle has waited for is already
            // in here when the test looks.
            _requests.Enqueue(request);
            return request.Path switch
            {
                "/push/register" when Volatile.Read(ref registering) => LoopbackResponder.Response(200, "OK", Registered),
                "/push/register" => LoopbackResponder.Response(503, "Service Unavailable", """{"errors":["full"]}"""),
                "/push/notifications" => LoopbackResponder.Response(200, "OK", """{"id":"n1","recipients":1}"""),
                // The stream is held open and silent.
                _ => null,
            };
        });
        using var app = new PushTestApp(service.Url("/"), busAddress: null);
        app.WaitFor("Push service: registration failed (HTTP 503)");

        // Not registered: no token, so nothing is posted.
        app.Component.SendNotification();
        // Without this the next check could pass only because the post had not left yet.
        app.Settle();
        Assert.DoesNotContain(_requests, r => r.Path == "/push/notifications");

        // Nothing asks for a registration again: the SDK's own retry has to meet the changed
        // answer.
        Volatile.Write(ref registering, true);
        app.WaitFor("SUBSCRIPTION stateChanges.to.userId: " + Player);
        Assert.True(app.Host.RunUntil(() => _requests.Any(r => r.Path == "/push/stream")));
        app.Settle();
        // The notification asked for before there was a token is dropped, not kept and sent once
        // the device registers.
        Assert.DoesNotContain(_requests, r => r.Path == "/push/notifications");
        var stream = _requests.First(r => r.Path == "/push/stream");
        Assert.Equal("Bearer " + Token, stream.Headers["Authorization"]);

        app.Component.SendNotification();
        app.Settle();
        // Exactly one post for two SendNotification calls, so only the second went out.
        var post = Assert.Single(_requests, r => r.Path == "/push/notifications");
        Assert.Equal("POST", post.Method);
        using var document = JsonDocument.Parse(post.Body);
        // Names are compared in document order, so an extra, missing or reordered member fails.
        // The raw text checks below are as strict about spacing.
        Assert.Equal(["contents", "include_player_ids"], document.RootElement.EnumerateObject().Select(m => m.Name));
        Assert.Equal("""{"en":"Test Message"}""", document.RootElement.GetProperty("contents").GetRawText());
        Assert.Equal($"""["{Player}"]""", document.RootElement.GetProperty("include_player_ids").GetRawText());
        // The answer is neither shown nor logged.
        Assert.DoesNotContain(app.Lines, l => l.Contains("n1", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Lines, l => l.Contains(Token, StringComparison.Ordinal) || l.Contains(PushTestApp.AppId, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the route that fails, the raw bytes of its first answer and the end of the
    /// log line expected. In the half event the blank line that would finish it is missing. The
    /// last row's line is 6 + 70 * 1024 = 71686 bytes, over the limit of 65536.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // A service that takes the registration and never answers (an empty fault: no answer at all).
        { "register", "", "registration failed (no answer in time)" },
        // A registration answered by something that is not the service.
        { "register", Http(200, "text/html", "<html>Welcome to nginx</html>"), "registration failed (the answer is not JSON)" },
        { "register", Http(200, "application/json", """{"player_id":"x"}"""), "registration failed (the answer holds no player id and push token)" },
        // A stream that is not one, or whose notification is not a document.
        { "stream", Http(200, "text/plain", "data: hello\n\n"), "the stream could not be opened (the answer is not an event stream)" },
        { "stream", Stream("id: 1\nevent: notification\ndata: {not json\n\n"), "a notification that is not a valid document was skipped" },
        // A stream closed in the middle of a notification: the half event never reaches the app.
        { "stream", Stream("id: 1\nevent: notification\ndata: {\"body\":\"half"), "the stream ended (closed by the service); reconnecting" },
        { "stream", Stream("data: " + new string('x', 70 * 1024) + "\n\n"), "the stream ended (a line is over 65536 bytes)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_misbehaving_service_costs_a_log_line_and_a_retry_and_the_next_good_answer_gets_through(string route, string fault, string line)
    {
        // Counts requests to the failing route only, as the && below skips the increment for other
        // paths. With "stream", registration succeeds, the first stream gets the fault and the
        // second carries "good one".
        var calls = 0;
        using var service = new LoopbackResponder(request =>
        {
            var isRoute = request.Path == "/push/" + route;
            // The first answer of the route misbehaves, the ones after are good.
            var first = isRoute && Interlocked.Increment(ref calls) == 1;
            // The fault arm has to stand first, or the route's normal answer would be chosen
            // before it.
            return request.Path switch
            {
                _ when first => fault.Length == 0 ? null : Encoding.UTF8.GetBytes(fault),
                "/push/register" => LoopbackResponder.Response(200, "OK", Registered),
                "/push/stream" => Encoding.UTF8.GetBytes(Stream("id: 2\nevent: notification\ndata: {\"body\":\"good one\"}\n\n")),
                _ => null,
            };
        });
        using var app = new PushTestApp(service.Url("/"), busAddress: null);

        app.WaitFor("Push service: " + line);
        app.WaitFor("GameControllerExample:HandleNotificationReceived: good one");
        // Concerns the row with the cut-off event, but holds for every row.
        Assert.DoesNotContain(app.Lines, l => l.Contains("half", StringComparison.Ordinal));
        Assert.Equal(1, app.Lines.Count(l => l.StartsWith("GameControllerExample:HandleNotificationReceived", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The second address is a well-formed absolute URI, so it is its scheme that gets it turned
    /// down.
    /// </summary>
    [Theory]
    [InlineData("", "Push notifications are off: no push service address is configured")]
    [InlineData("file:///etc/passwd", "Push notifications are off: the push service address is not an http or https address")]
    public void Without_a_usable_service_address_the_set_up_says_so_once_and_goes_on(string address, string line)
    {
        using var app = new PushTestApp(address, busAddress: null);
        app.Settle();
        // Frames go on without the line coming again.
        app.Host.Frames(180);

        // Count compares whole lines, so this also fixes the exact wording.
        Assert.Equal(1, app.Count(line));
        Assert.DoesNotContain(app.Lines, l => l.StartsWith("SUBSCRIPTION", StringComparison.Ordinal) || l.StartsWith("PERMISSION", StringComparison.Ordinal));
    }

    [Fact]
    public void When_consent_is_required_the_device_registers_only_once_it_is_given()
    {
        using var service = new LoopbackResponder(request =>
        {
            _requests.Enqueue(request);
            return request.Path == "/push/register" ? LoopbackResponder.Response(200, "OK", Registered) : null;
        });
        var folder = Directory.CreateTempSubdirectory("skinbrowser-push-consent-").FullName;
        var changes = new List<PushSubscriptionChange>();
        try
        {
            // Declared inside the try, so the SDK is disposed before the finally deletes the
            // folder it was given.
            using var sdk = new DesktopPushSdk(service.Url("/"), new DataFiles(folder), new DebugLog(), new NoDesktopNotifications(), timings: PushTestApp.QuickRetries);
            // Has to come before initialisation, which would otherwise be free to register the
            // device at once.
            sdk.SetRequiresUserConsent(true);
            sdk.AddSubscriptionObserver(changes.Add);
            sdk.BeginInitialisation(PushTestApp.AppId, null).EndInitialisation();

            // Passes only by running out the full half second with no request of any kind
            // received.
            Assert.False(PumpUntil(sdk, () => !_requests.IsEmpty, 0.5), "the device registered without consent");
            sdk.ProvideUserConsent(true);
            Assert.True(PumpUntil(sdk, () => changes.Count > 0, 10), "the device did not register after consent");
            Assert.Equal(new PushSubscriptionState(Player, true), Assert.Single(changes).To);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Pumps before each look at the condition, and rethrows what a callback throws so that it
    /// fails the test instead of being swallowed.
    /// </summary>
    private static bool PumpUntil(DesktopPushSdk sdk, Func<bool> condition, double seconds) =>
        Poll.Until(() =>
        {
            sdk.Pump((_, e) => throw e);
            return condition();
        }, seconds);

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters, so a body with other than ASCII text
    /// would still be framed correctly.
    /// </summary>
    private static string Http(int status, string type, string body) =>
        $"HTTP/1.1 {status} X\r\nConnection: close\r\nContent-Type: {type}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n\r\n{body}";

    // The body runs to the end of the connection, as an event stream's does.
    private static string Stream(string events) =>
        $"HTTP/1.1 200 OK\r\nConnection: close\r\nContent-Type: text/event-stream\r\n\r\n: connected\n\n{events}";
}
