using System.Net.Http.Json;
using SkinServer;
using SkinServer.Tests;

namespace SkinBrowser.Tests.PushNotifications;

/// <summary>The maker's real server on loopback, with its own content folder, which its push service keeps its devices in.</summary>
public sealed class PushServer : IAsyncDisposable
{
    private static readonly HttpClient Http = new();

    private SkinServerHost _host;

    private PushServer(SkinServerHost host, string folder)
    {
        _host = host;
        Folder = folder;
    }

    public string Folder { get; }

    public Uri BaseAddress => _host.BaseAddress;

    public static async Task<PushServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("skinbrowser-push-").FullName;
        return new PushServer(await Start(folder, "http://127.0.0.1:0"), folder);
    }

    /// <summary>Stops the server and starts it again on the same folder and port, as an operator's restart would.</summary>
    public async Task RestartAsync(Func<Task>? whileDown = null)
    {
        var address = BaseAddress;
        await _host.DisposeAsync();
        if (whileDown is not null)
        {
            await whileDown();
        }
        _host = await Start(Folder, $"http://{address.Host}:{address.Port}");
    }

    /// <summary>Posts a notification document straight to the service.</summary>
    public async Task PostAsync(object document)
    {
        using var response = await Http.PostAsJsonAsync(new Uri(BaseAddress, "push/notifications"), document);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Runs the server's push command as its own process, as an operator would; returns its output.</summary>
    public async Task<string> RunPushCommandAsync(params string[] args)
    {
        var (exitCode, output, error) = await SkinServerProgram.RunAsync(["push", "--server", BaseAddress.ToString(), .. args]);
        Assert.True(exitCode == 0, output + error);
        return output;
    }

    public async ValueTask DisposeAsync()
    {
        await _host.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }

    private static Task<SkinServerHost> Start(string folder, string url) =>
        SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = folder, Url = url, Log = _ => { } });
}
