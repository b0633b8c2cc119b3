using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using SkinServer.Push;
using SkinServer.Serving;

namespace SkinServer;

/// <summary>
/// The skin server, the skin-by-player-name service, the promotion server, the house-ad server and the push
/// service over one content folder, running in the calling process. Start it with <see cref="StartAsync"/>;
/// dispose it (or call <see cref="StopAsync"/>) to stop listening.
/// </summary>
public sealed class SkinServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RequestLog? _log;
    private readonly ContentFiles _files;
    private readonly PushRegistry _push;
    private readonly ContentGate? _gate;
    private int _stopped;

    private SkinServerHost(WebApplication app, RequestLog? log, ContentFiles files, PushRegistry push, Uri baseAddress, AdSwitches ads, ContentGate? gate)
    {
        _gate = gate;
        _app = app;
        _log = log;
        _files = files;
        _push = push;
        BaseAddress = baseAddress;
        Ads = ads;
    }

    /// <summary>The address the server answers on, ending in "/", such as "http://127.0.0.1:41234/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>
    /// The live switches of the ads route, starting from <see cref="SkinServerOptions.Ads"/>; safe to change from
    /// any thread, and each change applies to the answers not yet sent.
    /// </summary>
    public AdSwitches Ads { get; }

    /// <summary>Requests held until the content is ready (see <see cref="SkinServerOptions.ContentReady"/>).</summary>
    internal int HeldForContent => _gate?.Held ?? 0;

    /// <summary>Starts listening; returns once the port is bound.</summary>
    /// <exception cref="DirectoryNotFoundException">The content folder does not exist (and no content is on its way).</exception>
    public static async Task<SkinServerHost> StartAsync(SkinServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var write = options.Log ?? Console.Out.WriteLine;
        var layout = new ContentLayout(options.ContentFolder, write);
        if (options.ContentReady is { IsCompleted: false })
        {
            // The content is on its way into this folder.
            Directory.CreateDirectory(layout.Root);
        }
        if (!Directory.Exists(layout.Root))
        {
            throw new DirectoryNotFoundException($"Content folder not found: {layout.Root}");
        }

        var push = await PushRegistry.OpenAsync(layout.PushStateFile, options.Push, write).ConfigureAwait(false);
        var log = options.LogRequests ? new RequestLog(options.Log) : null;
        var files = new ContentFiles(layout);
        // The empty builder reads no configuration files or environment variables, so nothing on the machine
        // can change what a library caller asked for, and it installs no console lifetime that would take the
        // host process's Ctrl+C.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = layout.Root });
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxUploadBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.WebHost.UseUrls(options.Url);
        if (options.HandleOnSocketThreads)
        {
            // A connection keeps its receive buffer between requests, instead of a zero-byte receive first to
            // learn that data has come: one system call less per request, for a few KiB per idle connection.
            builder.WebHost.UseSockets(sockets =>
            {
                sockets.UnsafePreferInlineScheduling = true;
                sockets.WaitForDataBeforeAllocatingBuffer = false;
            });
        }

        var app = builder.Build();
        if (log is not null)
        {
            app.Use(log.Middleware);
        }

        var gate = options.ContentReady is { IsCompleted: false } ready ? new ContentGate(ready) : null;
        if (gate is not null)
        {
            app.Use(gate.Middleware);
        }
        // Before the routes, which are matched only for what it leaves: with UseRouting called here the host adds
        // none of its own at the front of the pipeline.
        app.Use(new SkinImageShortcut(layout, files).Middleware);
        app.UseStatusCodePages(ShortStatusText.WriteAsync);
        app.UseRouting();
        Endpoints.Map(app, layout, files, options);
        var ads = options.Ads.Copy();
        AdEndpoints.Map(app, layout, files, options, ads);
        PushEndpoints.Map(app, push);

        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            if (log is not null)
            {
                await log.DisposeAsync().ConfigureAwait(false);
            }

            files.Dispose();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new SkinServerHost(app, log, files, push, new Uri(address.TrimEnd('/') + "/"), ads, gate);
    }

    /// <summary>Stops listening, ends the push streams, lets requests in flight finish, saves the push state and flushes the request log.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        // Which notifications each device was last written is saved only now, after the last stream ended.
        await _push.SaveAsync().ConfigureAwait(false);
        _files.Dispose();
        if (_log is not null)
        {
            await _log.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <inheritdoc/>
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
