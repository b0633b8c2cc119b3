/*
 * Supplies plain-text bodies for error responses that would otherwise be empty, such as a 405 from
 * routing. SkinServerHost registers WriteAsync with the status code pages middleware, which calls
 * it only when no body has been written.
 */
using Microsoft.AspNetCore.Diagnostics;

namespace SkinServer.Serving;

/// <summary>A short text body for error statuses that the handler left without one.</summary>
internal static class ShortStatusText
{
    public static Task WriteAsync(StatusCodeContext context)
    {
        var response = context.HttpContext.Response;
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync(For(response.StatusCode));
    }

    /// <summary>
    /// Codes not listed, such as 500, share the general text.
    /// </summary>
    public static string For(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "Bad request.",
        StatusCodes.Status403Forbidden => "Forbidden.",
        StatusCodes.Status404NotFound => "Not found.",
        StatusCodes.Status405MethodNotAllowed => "Method not allowed.",
        StatusCodes.Status413PayloadTooLarge => "Request body too large.",
        StatusCodes.Status415UnsupportedMediaType => "Unsupported media type.",
        _ => "Request failed.",
    };
}
