using System.Collections.Concurrent;
using SkinServer;

namespace SkinBrowser.Tests.Scenes;

/// <summary>
/// The maker's real servers on a free loopback port, serving a demo content that is generated once per test run
/// for each size and seed. Any password is accepted. The default is a small content; fixtures that need several
/// pages derive with their own size.
/// </summary>
public class DemoServer : IAsyncLifetime
{
    public const int SkinCount = 12;

    private const int Seed = 7;

    private static readonly ConcurrentDictionary<(int Skins, int Seed), Lazy<string>> Contents = new();

    private readonly string _content;

    private SkinServerHost? _host;

    public DemoServer()
        : this(SkinCount, Seed)
    {
    }

    protected DemoServer(int skinCount, int seed) => _content = ContentFor(skinCount, seed);

    public string BaseAddress => _host!.BaseAddress.ToString();

    public string CatalogueUrl => BaseAddress + SkinServerPaths.Catalogue;

    public string TextureUrl => BaseAddress + SkinServerPaths.SkinImagePrefix;

    public string PlayerUrl => BaseAddress + SkinServerPaths.PlayerSkinPrefix;

    public static string ContentFolder => ContentFor(SkinCount, Seed);

    public async Task InitializeAsync() =>
        _host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = _content, Log = _ => { } });

    public async Task DisposeAsync()
    {
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }
    }

    protected static string ContentFor(int skinCount, int seed) =>
        Contents.GetOrAdd((skinCount, seed), key => new Lazy<string>(() => Generate(key.Skins, key.Seed), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static string Generate(int skinCount, int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"skinbrowser-tests-content-{Environment.ProcessId}-{skinCount}-{seed}");
        DemoContent.Generate(folder, skinCount, seed);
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
    }
}
