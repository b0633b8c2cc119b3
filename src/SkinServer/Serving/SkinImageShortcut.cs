using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace SkinServer.Serving;

/// <summary>
/// Answers the plain request for a kept skin image (<c>GET /skins/{id}.png</c>, no range, no condition) before any
/// routing: the id is read from the path by hand and the answer is the kept bytes with headers formatted when the
/// file was read. Everything else, and every answer but 200, goes on to the routes, which answer it as before.
/// </summary>
internal sealed class SkinImageShortcut(ContentLayout layout, ContentFiles files)
{
    private const string Prefix = "/skins/";
    private const string Suffix = ".png";

    private static readonly StringValues Png = "image/png";
    private static readonly StringValues Ranges = "bytes";

    public Task Middleware(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method) || IdOf(request.Path.Value) is not { } id || AsksForPartOrCondition(request.Headers)
            || files.Small(layout.SkinFile(id)) is not { Bytes: { } bytes } file)
        {
            return next(context);
        }

        var response = context.Response;
        var headers = response.Headers;
        headers.ContentType = Png;
        headers.ContentLength = bytes.Length;
        headers.AcceptRanges = Ranges;
        headers.LastModified = file.LastModifiedHeader;
        headers.ETag = file.TagHeader;
        var written = response.BodyWriter.WriteAsync(bytes, context.RequestAborted);
        return written.IsCompletedSuccessfully ? Task.CompletedTask : written.AsTask();
    }

    private static int? IdOf(string? path)
    {
        if (path is null || path.Length <= Prefix.Length + Suffix.Length || !path.StartsWith(Prefix, StringComparison.Ordinal) || !path.EndsWith(Suffix, StringComparison.Ordinal))
        {
            return null;
        }

        var id = path.AsSpan(Prefix.Length, path.Length - Prefix.Length - Suffix.Length);
        return Endpoints.IsCanonicalId(id) ? int.Parse(id, CultureInfo.InvariantCulture) : null;
    }

    private static bool AsksForPartOrCondition(IHeaderDictionary headers) =>
        headers.Range.Count > 0 || headers.IfRange.Count > 0 || headers.IfNoneMatch.Count > 0 || headers.IfModifiedSince.Count > 0
        || headers.IfMatch.Count > 0 || headers.IfUnmodifiedSince.Count > 0;
}
