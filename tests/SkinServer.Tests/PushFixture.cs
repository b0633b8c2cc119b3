using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using SkinServer.Push;

namespace SkinServer.Tests;

/// <summary>
/// A server whose push limits are small enough for a test to reach them. Tests keep out of each other's way by
/// registering under app ids of their own.
/// </summary>
public sealed class PushFixture : IAsyncLifetime
{
    public static readonly PushLimits Limits = new()
    {
        MaxDevicesPerApp = 4,
        BacklogPerDevice = 8,
        StreamQueueLength = 4,
        MaxStreamsPerDevice = 2,
        HeartbeatInterval = TimeSpan.FromMilliseconds(200),
    };

    private readonly TempFolder _folder = new();

    public SkinServerHost Server { get; private set; } = null!;

    public ConcurrentQueue<string> Log { get; } = new();

    public HttpClient Http { get; } = new();

    public string Content => _folder.Path;

    public async Task InitializeAsync() =>
        Server = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = Content, Log = Log.Enqueue, Push = Limits });

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        _folder.Dispose();
    }

    public static string NewAppId() => "app-" + Guid.NewGuid().ToString("N");
}

/// <summary>The client side of the push routes, as an SDK would call them.</summary>
public static class PushCalls
{
    public static async Task<(string PlayerId, string Token)> RegisterAsync(HttpClient http, Uri server, string appId)
    {
        var (status, answer) = await PostJsonAsync(http, server, "push/register", JsonSerializer.Serialize(new { app_id = appId }));
        Assert.Equal(HttpStatusCode.OK, status);
        return (answer.GetProperty("player_id").GetString()!, answer.GetProperty("push_token").GetString()!);
    }

    public static async Task<(HttpStatusCode Status, JsonElement Answer)> PostJsonAsync(HttpClient http, Uri server, string path, string json)
    {
        using var response = await http.PostAsync(new Uri(server, path), new StringContent(json, Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return (response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>Posts a notification and returns its id, failing the test unless it reached <paramref name="recipients"/> devices.</summary>
    public static async Task<string> NotifyAsync(HttpClient http, Uri server, object document, int recipients = 1)
    {
        var (status, answer) = await PostJsonAsync(http, server, "push/notifications", JsonSerializer.Serialize(document));
        Assert.True(status == HttpStatusCode.OK, answer.ToString());
        Assert.Equal(recipients, answer.GetProperty("recipients").GetInt32());
        return answer.GetProperty("id").GetString()!;
    }

    /// <summary>Waits for the request log to show a line, which it writes once the request has ended.</summary>
    public static async Task WaitForLogAsync(ConcurrentQueue<string> log, string line, int count = 1)
    {
        Assert.True(await Poll.UntilAsync(() => log.Count(l => l.StartsWith(line, StringComparison.Ordinal)) >= count), $"No line \"{line}\" was logged.");
    }
}
