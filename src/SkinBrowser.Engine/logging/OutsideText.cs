using System.Buffers;
using System.Text;

namespace SkinBrowser.Platform;

/// <summary>
/// Outside text for <see cref="DebugLog.WriteOutside(LogLevel, string, OutsideText)"/>: a string, or the UTF-8
/// bytes an answer came in, as they are or as the server-text unescape makes them. A long answer's text is never
/// made as one string: its line takes only the characters it carries, and the log file's writer reads the rest
/// in pieces from the bytes, which the answer holds anyway.
/// </summary>
public sealed class OutsideText
{
    private const int PieceBytes = 16 * 1024;

    private readonly string? _text;
    private readonly ReadOnlyMemory<byte> _utf8;
    private readonly bool _unescape;

    private OutsideText(string? text, ReadOnlyMemory<byte> utf8, bool unescape, int length)
    {
        _text = text;
        _utf8 = utf8;
        _unescape = unescape;
        Length = length;
    }

    /// <summary>The text's length in UTF-16 characters, as a string of it would have.</summary>
    public int Length { get; }

    public static OutsideText Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new(text, default, false, text.Length);
    }

    /// <summary>The text of valid UTF-8 bytes; it counts their characters, so a long text is made off the main thread.</summary>
    public static OutsideText Utf8(ReadOnlyMemory<byte> utf8) => new(null, utf8, false, Encoding.UTF8.GetCharCount(utf8.Span));

    /// <summary>The server-text unescape of <paramref name="body"/> (valid UTF-8 that unescapes), whose result has <paramref name="length"/> characters.</summary>
    public static OutsideText Unescaped(ReadOnlyMemory<byte> body, int length) => new(null, body, true, length);

    /// <summary>The first <paramref name="length"/> characters, or the whole text when it is no longer.</summary>
    public string Head(int length)
    {
        length = Math.Clamp(length, 0, Length);
        if (_text is not null)
        {
            return length == _text.Length ? _text : _text[..length];
        }
        var head = new StringBuilder(length);
        foreach (var piece in Pieces())
        {
            head.Append(piece.Span[..Math.Min(piece.Length, length - head.Length)]);
            if (head.Length == length)
            {
                break;
            }
        }
        return head.ToString();
    }

    /// <summary>The text in order, a piece at a time; each piece is valid only until the next is asked for.</summary>
    internal IEnumerable<ReadOnlyMemory<char>> Pieces()
    {
        if (_text is not null)
        {
            yield return _text.AsMemory();
            yield break;
        }
        var decoder = Encoding.UTF8.GetDecoder();
        // Bytes held back from the piece before may add up to three characters.
        var chars = new char[PieceBytes + 4];
        var unescaped = _unescape ? new byte[PieceBytes] : null;
        var position = 0;
        while (position < _utf8.Length)
        {
            var source = _utf8.Span[position..];
            ReadOnlySpan<byte> bytes;
            if (unescaped is null)
            {
                bytes = source[..Math.Min(PieceBytes, source.Length)];
                position += bytes.Length;
            }
            else
            {
                var final = source.Length <= PieceBytes;
                var status = ServerTextUtf8.Unescape(source[..Math.Min(PieceBytes, source.Length)], unescaped, final, out var consumed, out var written);
                if (status == OperationStatus.InvalidData || consumed == 0)
                {
                    yield break;
                }
                position += consumed;
                bytes = unescaped.AsSpan(0, written);
            }
            var count = decoder.GetChars(bytes, chars, flush: position >= _utf8.Length);
            yield return chars.AsMemory(0, count);
        }
    }
}
