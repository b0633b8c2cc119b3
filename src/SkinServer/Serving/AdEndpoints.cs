/*
 * Answers form posts that ask for an app's ads and serves the media those ads point to. Map builds
 * one instance, whose fields are only read afterwards, and registers its handlers. A config
 * request passes the switches first (hold, count, forced failure), then has its key checked for
 * presence; only then is the ads file read, afresh each time, asked whether it knows the key, and
 * turned into JSON. Media requests skip the switches and go through the helpers of Endpoints and
 * the shared ContentFiles.
 */
using System.Diagnostics;

namespace SkinServer.Serving;

/// <summary>The house-ad routes: which ads exist for an app key, and their media.</summary>
internal sealed class AdEndpoints
{
    private readonly ContentLayout _layout;
    private readonly ContentFiles _files;
    private readonly SkinServerOptions _options;
    private readonly AdSwitches _switches;

    private AdEndpoints(ContentLayout layout, ContentFiles files, SkinServerOptions options, AdSwitches switches)
    {
        _layout = layout;
        _files = files;
        _options = options;
        _switches = switches;
    }

    public static void Map(WebApplication app, ContentLayout layout, ContentFiles files, SkinServerOptions options, AdSwitches switches)
    {
        var endpoints = new AdEndpoints(layout, files, options, switches);
        RouteMap.Post(app, "/ads/config", endpoints.ConfigAsync);
        RouteMap.Get(app, "/ads/media/{file}", context => endpoints.Media(RouteMap.Value(context, "file")));
    }

    private async Task<IResult> ConfigAsync(HttpContext context)
    {
        // Taken before the form is read, so the hold is told when the request arrived, not when
        // its body was complete.
        var arrived = Stopwatch.GetTimestamp();
        var key = await FormInput.ReadAsync(context, "app_key", Endpoints.SmallFormBytes).ConfigureAwait(false);

        // The slow-answer switch holds every answer, refusals included, as a slow server would; stopping the
        // server cuts the hold short so that shutdown never waits on it.
        var stopping = context.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        // Either token ends the hold, so the catch below asks RequestAborted which it was: a
        // client that left gets an empty result, a stopping server answers 503.
        using var hold = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try
        {
            await _switches.HoldAsync(arrived, hold.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return context.RequestAborted.IsCancellationRequested
                ? Results.Empty
                : FormInput.Text(StatusCodes.Status503ServiceUnavailable, "The server is stopping.");
        }

        // Counted after the hold and before the key checks: a request cut short while held is not
        // counted, a refused key is.
        _switches.CountAnswer();
        if (_switches.FailureStatus is { } status)
        {
            return FormInput.Text(status, "The ad server is failing (switched on).");
        }

        // A form error found earlier waits until here, so a switched-on failure status wins over
        // it.
        if (key.Error is not null)
        {
            return key.Error;
        }

        if (string.IsNullOrWhiteSpace(key.Value))
        {
            return FormInput.Text(StatusCodes.Status400BadRequest, "Form field \"app_key\" is empty.");
        }

        var stored = await Endpoints.ReadIfExistsAsync(_layout, _layout.AdsFile, context.RequestAborted).ConfigureAwait(false);
        var document = AdDocument.Parse(stored);
        if (document is null)
        {
            return FormInput.Text(StatusCodes.Status500InternalServerError, "The server's ads file is not valid.");
        }

        if (!document.Accepts(key.Value))
        {
            return FormInput.Text(StatusCodes.Status403Forbidden, "Unknown app key.");
        }

        var request = context.Request;
        var baseAddress = _options.PublicBaseAddress ?? new Uri($"{request.Scheme}://{request.Host.ToUriComponent()}/");
        // The switches change while the server runs; a cached answer would hide the change.
        context.Response.Headers.CacheControl = "no-store";
        return Results.Bytes(document.Answer(_switches.Read(), new Uri(baseAddress, SkinServerPaths.AdsMediaPrefix)), Endpoints.Json);
    }

    /// <summary>
    /// The name is checked before it is combined, because Path.Combine drops the folder when its
    /// second part is an absolute path.
    /// </summary>
    private IResult Media(string file) =>
        Endpoints.IsMediaFileName(file)
            ? _files.Serve(Endpoints.MakeIfMissing(_layout, _options, Path.Combine(_layout.AdsMediaFolder, file)), Endpoints.ContentTypeOf(file))
            : Endpoints.NotFound();
}
