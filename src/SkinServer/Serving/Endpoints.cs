/*
 * Handles skin, upload, promotion and media requests on top of ContentLayout, which gives the
 * paths, and ContentFiles, which serves images and media. Map creates a single instance, so its
 * requests share the access code hash and the upload lock. Form handlers return the form's error
 * before they touch its value; file handlers check the name in the address before they build a
 * path from it. JSON documents are read afresh per request through ReadIfExistsAsync, and
 * UploadAsync replaces the catalogue under the lock. Several of the static helpers also serve
 * AdEndpoints.
 */
using System.Buffers;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.StaticFiles;

namespace SkinServer.Serving;

/// <summary>The skin and promotion routes over one content folder, and the demo's privacy page.</summary>
internal sealed class Endpoints
{
    internal const long SmallFormBytes = 16 * 1024;
    internal const string Json = "application/json; charset=utf-8";

    private static readonly FileExtensionContentTypeProvider ContentTypes = new();
    /// <summary>
    /// ASCII digits only: char.IsDigit would also let through digits of other scripts, which
    /// int.Parse refuses with an exception.
    /// </summary>
    private static readonly SearchValues<char> Digits = SearchValues.Create("0123456789");

    private readonly ContentLayout _layout;
    private readonly ContentFiles _files;
    private readonly SkinServerOptions _options;
    /// <summary>
    /// Null when no access code is set; every password then passes.
    /// </summary>
    private readonly byte[]? _accessCodeHash;
    /// <summary>
    /// One slot, so uploads take turns through reading the old pack name and writing the new
    /// catalogue.
    /// </summary>
    private readonly SemaphoreSlim _uploadLock = new(1, 1);

    private Endpoints(ContentLayout layout, ContentFiles files, SkinServerOptions options)
    {
        _layout = layout;
        _files = files;
        _options = options;
        _accessCodeHash = string.IsNullOrEmpty(options.AccessCode) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(options.AccessCode));
    }

    public static void Map(WebApplication app, ContentLayout layout, ContentFiles files, SkinServerOptions options)
    {
        var endpoints = new Endpoints(layout, files, options);
        RouteMap.Post(app, "/skins/catalogue", endpoints.CatalogueAsync);
        RouteMap.Get(app, "/skins/{id}.png", endpoints.SkinImage);
        RouteMap.Post(app, "/skins/upload", endpoints.UploadAsync);
        RouteMap.Get(app, "/skin/{name}.png", endpoints.PlayerSkin);
        RouteMap.Post(app, "/promo/catalogue", endpoints.PromoCatalogueAsync);
        RouteMap.Get(app, "/promo/media/{file}", endpoints.PromoMedia);
        RouteMap.Get(app, "/privacy", _ => PrivacyPage.Serve());
    }

    private async Task<IResult> CatalogueAsync(HttpContext context)
    {
        var password = await FormInput.ReadAsync(context, "password", SmallFormBytes).ConfigureAwait(false);
        if (password.Error is not null)
        {
            return password.Error;
        }

        if (!AccessCodeMatches(password.Value!))
        {
            return FormInput.Text(StatusCodes.Status403Forbidden, "Wrong access code.");
        }

        var stored = await ReadIfExistsAsync(_layout, _layout.CatalogueFile, context.RequestAborted).ConfigureAwait(false);
        // With no catalogue stored the client still gets a whole document: "maxskin" is "0", the
        // page count is (0 + 11) / 12 = 0, and the list is empty.
        return Results.Bytes(stored ?? CatalogueDocument.Write("", CatalogueDocument.NotFoundMessage, []), Json);
    }

    // Hashing first makes the comparison take the same time whatever the length of the guess.
    private bool AccessCodeMatches(string password) =>
        _accessCodeHash is null
        || CryptographicOperations.FixedTimeEquals(_accessCodeHash, SHA256.HashData(Encoding.UTF8.GetBytes(password)));

    /// <summary>
    /// The id is checked first, so int.Parse cannot fail: nine digits reach 999999999 at most,
    /// below the int limit of 2147483647.
    /// </summary>
    private IResult SkinImage(HttpContext context) =>
        RouteMap.Value(context, "id") is var id && IsCanonicalId(id) ? _files.Serve(_layout.SkinFile(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture)), "image/png") : NotFound();

    /// <summary>
    /// One spelling per number: "0" and "42" pass, while "042", "+42", an empty text and ten digits
    /// do not.
    /// </summary>
    internal static bool IsCanonicalId(ReadOnlySpan<char> id) =>
        id.Length is > 0 and <= 9 && !id.ContainsAnyExcept(Digits) && (id.Length == 1 || id[0] != '0');

    private async Task<IResult> UploadAsync(HttpContext context)
    {
        // This refusal and the next come before the form is read, so a refused upload's body is
        // not parsed.
        if (!_options.AllowUpload)
        {
            return FormInput.Text(StatusCodes.Status403Forbidden, "Uploads are turned off on this server.");
        }

        if (context.Connection.RemoteIpAddress is not { } peer || !IPAddress.IsLoopback(peer))
        {
            return FormInput.Text(StatusCodes.Status403Forbidden, "Uploads are accepted only from this machine.");
        }

        var data = await FormInput.ReadAsync(context, "data", _options.MaxUploadBytes).ConfigureAwait(false);
        if (data.Error is not null)
        {
            return data.Error;
        }

        var entries = CatalogueDocument.ParseUpload(data.Value!);
        if (entries is null)
        {
            return FormInput.Text(StatusCodes.Status400BadRequest, "Field \"data\" must be a JSON array of objects with text \"skinid\" and \"skintype\".");
        }

        // The wait stands outside the try: if the client leaves while waiting, no slot was taken
        // and none may be released.
        await _uploadLock.WaitAsync(context.RequestAborted).ConfigureAwait(false);
        try
        {
            // From here the client's leaving no longer cancels the read, so an upload that got its
            // turn goes on to the write.
            var old = await ReadIfExistsAsync(_layout, _layout.CatalogueFile, CancellationToken.None).ConfigureAwait(false);
            // The default name is used when there is no old catalogue or it yields no text name; a
            // stored empty name is kept.
            var name = (old is null ? null : CatalogueDocument.ReadPackName(old)) ?? "Uploaded skins";
            await AtomicFile.WriteAsync(_layout.CatalogueFile, CatalogueDocument.Write(name, CatalogueDocument.FoundMessage, entries)).ConfigureAwait(false);
        }
        finally
        {
            _uploadLock.Release();
        }

        return FormInput.Text(StatusCodes.Status200OK, $"Stored a catalogue of {entries.Count} skins.");
    }

    private IResult PlayerSkin(HttpContext context)
    {
        var name = RouteMap.Value(context, "name");
        if (!IsPlayerName(name))
        {
            return NotFound();
        }

        // The exact name is tried first: it spares the folder listing, and it wins when two files
        // differ only in case.
        var exact = Path.Combine(_layout.PlayersFolder, name + ".png");
        if (File.Exists(exact))
        {
            return _files.Serve(exact, "image/png");
        }

        // Player names are not case-sensitive in the game, while the folder's file names are.
        var folder = new DirectoryInfo(_layout.PlayersFolder);
        // Enumerating a missing folder would throw, hence the check. For "steve" this finds
        // "Steve.png"; among several such files the first listed is taken.
        var match = folder.Exists
            ? folder.EnumerateFiles("*.png").FirstOrDefault(f => string.Equals(Path.GetFileNameWithoutExtension(f.Name), name, StringComparison.OrdinalIgnoreCase))
            : null;
        return match is null ? NotFound() : _files.Serve(match.FullName, "image/png");
    }

    /// <summary>
    /// ASCII letters, digits and underscores only, so no separator or dot from the address gets
    /// into the path.
    /// </summary>
    private static bool IsPlayerName(string name) =>
        name.Length is >= 1 and <= 16 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private async Task<IResult> PromoCatalogueAsync(HttpContext context)
    {
        var category = await FormInput.ReadAsync(context, "cat_id", SmallFormBytes).ConfigureAwait(false);
        if (category.Error is not null)
        {
            return category.Error;
        }

        var stored = await ReadIfExistsAsync(_layout, _layout.PromoCatalogueFile, context.RequestAborted).ConfigureAwait(false);
        var request = context.Request;
        var baseAddress = _options.PublicBaseAddress ?? new Uri($"{request.Scheme}://{request.Host.ToUriComponent()}/");
        // A missing file or a category without entries still answers 200, with "status" false and
        // an empty "data" array.
        return Results.Bytes(PromoDocument.Answer(stored, category.Value!, new Uri(baseAddress, SkinServerPaths.PromoMediaPrefix)), Json);
    }

    private IResult PromoMedia(HttpContext context)
    {
        var file = RouteMap.Value(context, "file");
        if (!IsMediaFileName(file))
        {
            return NotFound();
        }

        // Making comes before serving, so a file made now goes out in this same answer; one still
        // missing ends as 404.
        return _files.Serve(MakeIfMissing(_layout, _options, Path.Combine(_layout.PromoMediaFolder, file)), ContentTypeOf(file));
    }

    /// <summary>Gives the options' maker a chance at a media file the folder lacks; returns the path either way.</summary>
    internal static string MakeIfMissing(ContentLayout layout, SkinServerOptions options, string path)
    {
        // The file does not exist yet, so it is its folder that must lie inside the content folder.
        if (options.MakeMissingMedia is { } make && !File.Exists(path) && Path.GetDirectoryName(path) is { } folder && layout.IsInside(folder))
        {
            make(path);
        }
        return path;
    }

    internal static string ContentTypeOf(string file) => ContentTypes.TryGetContentType(file, out var known) ? known : "application/octet-stream";

    // A plain name of the media folder itself: no separators, no leading dot, nothing that walks upward.
    internal static bool IsMediaFileName(string file) =>
        file.Length is >= 1 and <= 128 && file[0] != '.' && !file.Contains("..", StringComparison.Ordinal)
        && file.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    internal static IResult NotFound() => FormInput.Text(StatusCodes.Status404NotFound, "Not found.");

    internal static async Task<byte[]?> ReadIfExistsAsync(ContentLayout layout, string path, CancellationToken cancellationToken)
    {
        // Only an existing file is checked for lying inside, as a link could lead it out; a
        // missing one goes on to the read and becomes null there.
        if (File.Exists(path) && !layout.IsInside(path))
        {
            return null;
        }
        try
        {
            // A file removed after the check above also ends as null; other failures, such as
            // denied access, reach the caller.
            return await File.ReadAllBytesAsync(path, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }
}
