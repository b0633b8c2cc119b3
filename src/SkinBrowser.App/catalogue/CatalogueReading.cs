using System.Buffers;
using System.Text;
using System.Text.Unicode;
using SkinBrowser.Platform;

namespace SkinBrowser.Catalogue;

/// <summary>
/// The catalogue answer as the fetch needs it, made off the main thread: the body, the text after the
/// server-text unescape step, and the document parsed from it. A catalogue of 100,000 entries takes tens of
/// milliseconds to decode, unescape and parse, and a hostile one far longer, so none of it runs in a frame.
/// <para>
/// The body's bytes are the only copy of the answer that stays: the unescape writes into a pooled buffer that
/// the parse reads where it is, and the two texts the log carries are read from the body again by the log,
/// so that a long answer leaves no text of its size behind for a later frame to collect. A body that is not
/// valid UTF-8 is read as text, with the replacement characters that decoding gives it.
/// </para>
/// </summary>
/// <param name="Body">The answer's body as text (also for a failed request: its error page).</param>
/// <param name="Unescaped">False when the unescape step failed; nothing was parsed then.</param>
/// <param name="UnescapedText">The text after the unescape step.</param>
/// <param name="Blank">The text after the unescape step is empty or white space.</param>
/// <param name="Document">The parsed document, or none when the text does not parse.</param>
/// <param name="ParseError">Why the text does not parse.</param>
public sealed record CatalogueReading(OutsideText Body, bool Unescaped, OutsideText UnescapedText, bool Blank, SkinPackClass? Document, string ParseError)
{
    private static readonly OutsideText None = OutsideText.Of("");

    /// <summary>Reads a finished catalogue request; a failed one gives only its body.</summary>
    public static CatalogueReading Read(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var bytes = request.Bytes;
        if (!Utf8.IsValid(bytes))
        {
            return ReadText(request);
        }
        var body = OutsideText.Utf8(bytes);
        if (request.Failed)
        {
            return new(body, false, None, true, null, "");
        }
        if (bytes.AsSpan().IndexOf((byte)'\\') < 0)
        {
            return Parsed(body, body, bytes);
        }
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(bytes.Length, 1));
        try
        {
            if (ServerTextUtf8.Unescape(bytes, buffer, isFinalBlock: true, out _, out var written) != OperationStatus.Done)
            {
                return new(body, false, None, true, null, "");
            }
            var unescaped = buffer.AsSpan(0, written);
            return Parsed(body, OutsideText.Unescaped(bytes, Encoding.UTF8.GetCharCount(unescaped)), unescaped);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static CatalogueReading Parsed(OutsideText body, OutsideText text, ReadOnlySpan<byte> utf8)
    {
        Json.TryRead<SkinPackClass>(utf8, out var document, out var error);
        return new(body, true, text, IsBlank(utf8), document, error);
    }

    /// <summary>The reading of a body that is not valid UTF-8, as decoded text.</summary>
    private static CatalogueReading ReadText(WebRequest request)
    {
        var body = request.Text;
        if (request.Failed || !ServerText.TryUnescape(body, out var unescaped))
        {
            return new(OutsideText.Of(body), false, None, true, null, "");
        }
        Json.TryRead<SkinPackClass>(unescaped, out var document, out var error);
        return new(OutsideText.Of(body), true, OutsideText.Of(unescaped), string.IsNullOrWhiteSpace(unescaped), document, error);
    }

    private static bool IsBlank(ReadOnlySpan<byte> utf8)
    {
        while (!utf8.IsEmpty)
        {
            Rune.DecodeFromUtf8(utf8, out var rune, out var size);
            if (!Rune.IsWhiteSpace(rune))
            {
                return false;
            }
            utf8 = utf8[size..];
        }
        return true;
    }
}
