using SkinServer;

namespace SkinBrowser.Tests.Scenes;

/// <summary>
/// The maker's real servers on a free loopback port, serving a small demo content that is generated once per
/// test run. Any password is accepted.
/// </summary>
public sealed class DemoServer : IAsyncLifetime
{
    public const int SkinCount = 12;

    private static readonly Lazy<string> Content = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "skinbrowser-tests-content-" + Environment.ProcessId);
        DemoContent.Generate(folder, SkinCount, seed: 7);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return folder;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private SkinServerHost? _host;

    public string BaseAddress => _host!.BaseAddress.ToString();

    public string CatalogueUrl => BaseAddress + SkinServerPaths.Catalogue;

    public string TextureUrl => BaseAddress + SkinServerPaths.SkinImagePrefix;

    public static string ContentFolder => Content.Value;

    public async Task InitializeAsync() =>
        _host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = Content.Value, Log = _ => { } });

    public async Task DisposeAsync()
    {
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }
    }
}
