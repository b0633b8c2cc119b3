/*
 * Extracts a single named field from a posted form for the endpoint handlers. ReadAsync works from
 * cheap header checks to the actual read, and sets the size limits in between, because they must
 * be in place before the body is consumed. Callers test Error first and return it as the response.
 */
using Microsoft.AspNetCore.Http.Features;

namespace SkinServer.Serving;

/// <summary>Reads one text field of a form body, turning every fault of the client's body into a 4xx.</summary>
internal static class FormInput
{
    /// <summary>
    /// ReadAsync fills exactly one of the two, so a null Error means Value is not null.
    /// </summary>
    public readonly record struct Field(string? Value, IResult? Error);

    public static async Task<Field> ReadAsync(HttpContext context, string name, long maxBytes)
    {
        var request = context.Request;
        // A body sent without a declared length compares as false here and is stopped by the
        // limits during reading.
        if (request.ContentLength > maxBytes)
        {
            return Failed(StatusCodes.Status413PayloadTooLarge, $"Request body over {maxBytes} bytes.");
        }

        if (!request.HasFormContentType)
        {
            return Failed(StatusCodes.Status400BadRequest, "Expected a form body (application/x-www-form-urlencoded or multipart/form-data).");
        }

        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The server's limit becomes read-only once reading of the body has begun, so it is
        // changed only while that is allowed.
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = maxBytes;
        }

        // The framework's own form reader stops at 4 MiB per value, below what an upload may carry.
        var limit = (int)Math.Min(int.MaxValue, maxBytes);
        context.Features.Set<IFormFeature>(new FormFeature(request, new FormOptions
        {
            ValueLengthLimit = limit,
            MultipartBodyLengthLimit = maxBytes,
            ValueCountLimit = 64,
        }));

        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Needs its own clause ahead of the general one, which would also match this exception
            // and answer 400.
            return Failed(StatusCodes.Status413PayloadTooLarge, $"Request body over {maxBytes} bytes.");
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException or IOException or OperationCanceledException)
        {
            return Failed(StatusCodes.Status400BadRequest, "Malformed form body.");
        }

        if (!form.TryGetValue(name, out var values) || values.Count == 0)
        {
            return Failed(StatusCodes.Status400BadRequest, $"Missing form field \"{name}\".");
        }

        if (values.Count > 1)
        {
            return Failed(StatusCodes.Status400BadRequest, $"Form field \"{name}\" given more than once.");
        }

        // A field that is present but empty counts as success; a caller that needs text must check
        // for it.
        return new Field(values[0] ?? "", null);
    }

    public static IResult Text(int status, string text) => Results.Text(text, "text/plain; charset=utf-8", statusCode: status);

    private static Field Failed(int status, string text) => new(null, Text(status, text));
}
