using SkinBrowser.Tests.Scenes;
using SkinServer;

namespace SkinBrowser.Tests.Ads;

/// <summary>
/// The maker's real servers on loopback over the small demo content, with their house ads, whose switches
/// (no fill, failures, a slow answer) the tests change while it runs.
/// </summary>
public sealed class AdServer : IAsyncLifetime
{
    private SkinServerHost? _host;

    public SkinServerHost Host => _host ?? throw new InvalidOperationException("The server is not started.");

    public AdSwitches Ads => Host.Ads;

    public string BaseAddress => Host.BaseAddress.ToString();

    public string CatalogueUrl => BaseAddress + SkinServerPaths.Catalogue;

    public string TextureUrl => BaseAddress + SkinServerPaths.SkinImagePrefix;

    public string ConfigUrl => BaseAddress + SkinServerPaths.AdsConfig;

    public async Task InitializeAsync() =>
        _host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = DemoServer.ContentFolder, Log = _ => { } });

    public async Task DisposeAsync()
    {
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }
    }
}
