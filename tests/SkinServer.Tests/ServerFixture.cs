using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;

namespace SkinServer.Tests;

/// <summary>
/// Demo content in a temporary folder, served twice: once with an access code and uploads on, once with
/// neither. Each test class that uses it gets its own folder.
/// </summary>
public class ServerFixture : IAsyncLifetime
{
    public const string AccessCode = "correct horse 42";
    public const long UploadLimit = 64 * 1024;

    private readonly TempFolder _folder = new();

    public string Content => _folder.Sub("content");

    public SkinServerHost Guarded { get; private set; } = null!;

    public SkinServerHost Open { get; private set; } = null!;

    public ConcurrentQueue<string> Log { get; } = new();

    public HttpClient Http { get; } = new();

    public async Task InitializeAsync()
    {
        DemoContent.Generate(Content, skins: 12, seed: 7);
        Guarded = await SkinServerHost.StartAsync(new SkinServerOptions
        {
            ContentFolder = Content,
            AccessCode = AccessCode,
            AllowUpload = true,
            MaxUploadBytes = UploadLimit,
            Log = Log.Enqueue,
        });
        Open = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = Content, Log = Log.Enqueue });
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Guarded.DisposeAsync();
        await Open.DisposeAsync();
        _folder.Dispose();
    }

    public Task<HttpResponseMessage> PostFormAsync(SkinServerHost host, string path, params (string Key, string Value)[] fields) =>
        PostFormAsync(host.BaseAddress, path, fields);

    public Task<HttpResponseMessage> PostFormAsync(Uri server, string path, params (string Key, string Value)[] fields) =>
        Http.PostAsync(new Uri(server, path), new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))));

    /// <summary>The ads answer for <paramref name="appKey"/>, which must be a 200 of JSON.</summary>
    public async Task<JsonElement> AdsAsync(Uri server, string appKey = "demo-app-key")
    {
        using var response = await PostFormAsync(server, "ads/config", ("app_key", appKey));
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{response.StatusCode}: {body}");
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var document = JsonDocument.Parse(body);
        return document.RootElement.Clone();
    }
}

/// <summary>A fixture of its own for the tests that replace the catalogue.</summary>
public sealed class UploadFixture : ServerFixture;
