using SkinBrowser.Platform;

namespace SkinBrowser.Catalogue;

/// <summary>
/// The catalogue answer as the fetch needs it, made off the main thread: the body as text, the text after the
/// server-text unescape step, and the document parsed from it. A catalogue of 100,000 entries takes tens of
/// milliseconds to decode, unescape and parse, and a hostile one far longer, so none of it runs in a frame.
/// </summary>
/// <param name="Body">The answer's body as UTF-8 text (also for a failed request: its error page).</param>
/// <param name="Unescaped">False when the unescape step failed; nothing was parsed then.</param>
/// <param name="UnescapedText">The text after the unescape step.</param>
/// <param name="Document">The parsed document, or none when the text does not parse.</param>
/// <param name="ParseError">Why the text does not parse.</param>
public sealed record CatalogueReading(string Body, bool Unescaped, string UnescapedText, SkinPackClass? Document, string ParseError)
{
    /// <summary>Reads a finished catalogue request; a failed one gives only its body.</summary>
    public static CatalogueReading Read(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var body = request.Text;
        if (request.Failed)
        {
            return new(body, false, "", null, "");
        }
        if (!ServerText.TryUnescape(body, out var unescaped))
        {
            return new(body, false, "", null, "");
        }
        Json.TryRead<SkinPackClass>(unescaped, out var document, out var error);
        return new(body, true, unescaped, document, error);
    }
}
