using System.Buffers;
using System.Text;

namespace SkinBrowser.Platform;

/// <summary>
/// The unescape of <see cref="ServerText.TryUnescape"/> on the UTF-8 bytes of a server's answer, so that a long
/// answer is unescaped into a buffer of its own size instead of a text twice it, and so that a log writer can
/// unescape it again piece by piece instead of keeping the whole result. A character an escape gives is written
/// as its UTF-8 bytes; an escaped surrogate half that is not one of a pair becomes U+FFFD, which is what encoding
/// the text that <see cref="ServerText.TryUnescape"/> gives would make of it. The source must be valid UTF-8.
/// </summary>
public static class ServerTextUtf8
{
    /// <summary>The longest escape read in one step: a surrogate pair as two \uHHHH escapes.</summary>
    public const int LongestEscape = 12;

    /// <summary>
    /// Unescapes <paramref name="source"/> into <paramref name="destination"/>, which is never longer than the
    /// source. With <paramref name="isFinalBlock"/> false, it stops before an escape that may go on past the end
    /// (<see cref="OperationStatus.NeedMoreData"/>) so that the caller goes on from <paramref name="consumed"/>
    /// with more; it also stops when the destination is full. <see cref="OperationStatus.InvalidData"/> for an
    /// escape that the rules refuse.
    /// </summary>
    public static OperationStatus Unescape(ReadOnlySpan<byte> source, Span<byte> destination, bool isFinalBlock, out int consumed, out int written)
    {
        consumed = 0;
        written = 0;
        Span<byte> character = stackalloc byte[4];
        while (consumed < source.Length)
        {
            var rest = source[consumed..];
            var backslash = rest.IndexOf((byte)'\\');
            var run = backslash < 0 ? rest.Length : backslash;
            var room = destination.Length - written;
            if (run > room)
            {
                rest[..room].CopyTo(destination[written..]);
                consumed += room;
                written += room;
                return OperationStatus.DestinationTooSmall;
            }
            rest[..run].CopyTo(destination[written..]);
            consumed += run;
            written += run;
            if (backslash < 0)
            {
                break;
            }
            if (!isFinalBlock && rest.Length - run < LongestEscape)
            {
                return OperationStatus.NeedMoreData;
            }
            if (!TryReadEscape(source, consumed + 1, out var end, character, out var length))
            {
                return OperationStatus.InvalidData;
            }
            if (destination.Length - written < length)
            {
                return OperationStatus.DestinationTooSmall;
            }
            character[..length].CopyTo(destination[written..]);
            consumed = end;
            written += length;
        }
        return OperationStatus.Done;
    }

    /// <summary>Reads the escape whose backslash is just before <paramref name="start"/> and writes what it gives.</summary>
    private static bool TryReadEscape(ReadOnlySpan<byte> source, int start, out int end, Span<byte> output, out int length)
    {
        end = start;
        length = 0;
        if (start >= source.Length)
        {
            return false;
        }
        var first = source[start];
        if (first >= 0x80)
        {
            // A backslash before a character that is not ASCII gives it, unless it is a letter or a digit; one
            // outside the basic plane is no letter to the rule, which looks at its first UTF-16 half.
            Rune.DecodeFromUtf8(source[start..], out var rune, out var size);
            if (rune.IsBmp && char.IsLetterOrDigit((char)rune.Value))
            {
                return false;
            }
            source.Slice(start, size).CopyTo(output);
            end = start + size;
            length = size;
            return true;
        }
        if (ServerText.IsSelfEscape((char)first))
        {
            // The commonest escape, a backslash before a quote, slash or backslash, taken on the spot.
            output[0] = first;
            end = start + 1;
            length = 1;
            return true;
        }
        Span<char> chars = stackalloc char[LongestEscape];
        var position = 0;
        if (!ServerText.TryReadEscape(Ascii(source, start, chars), ref position, out var character))
        {
            return false;
        }
        end = start + position;
        var code = (int)character;
        if (char.IsHighSurrogate(character) && TryLowSurrogate(source, end, out var low))
        {
            code = char.ConvertToUtf32(character, low);
            end += 6;
        }
        else if (char.IsSurrogate(character))
        {
            code = Rune.ReplacementChar.Value;
        }
        length = new Rune(code).EncodeToUtf8(output);
        return true;
    }

    /// <summary>A low surrogate escaped as \uHHHH at <paramref name="start"/>.</summary>
    private static bool TryLowSurrogate(ReadOnlySpan<byte> source, int start, out char low)
    {
        low = '\0';
        if (source.Length - start < 6 || source[start] != (byte)'\\' || source[start + 1] != (byte)'u')
        {
            return false;
        }
        Span<char> chars = stackalloc char[LongestEscape];
        var position = 1;
        return ServerText.TryReadEscape(Ascii(source, start, chars), ref position, out low) && char.IsLowSurrogate(low);
    }

    /// <summary>The bytes from <paramref name="start"/>, at most an escape's worth, as characters in <paramref name="chars"/>.</summary>
    private static ReadOnlySpan<char> Ascii(ReadOnlySpan<byte> source, int start, Span<char> chars)
    {
        var bytes = source.Slice(start, Math.Min(chars.Length, source.Length - start));
        for (var i = 0; i < bytes.Length; i++)
        {
            // A byte past the ASCII range ends an escape as any character that is not part of it would.
            chars[i] = bytes[i] < 0x80 ? (char)bytes[i] : '\uFFFF';
        }
        return chars[..bytes.Length];
    }
}
