using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace SkinBrowser.Platform;

/// <summary>Helpers for the text that the app's servers send.</summary>
public static class ServerText
{
    private static readonly ulong[] SelfEscapes = BuildSelfEscapes();

    /// <summary>
    /// Replaces each backslash and what follows it by one character, with the rules of regular-expression
    /// escapes: \n \r \t \f \v \a \b \e; \xHH; \uHHHH; one to three octal digits (so \0 is NUL, and \777 is
    /// U+01FF, the code the digits spell); \c and a letter for that control character; a backslash before any
    /// character that is not a letter, digit or underscore gives that character. Anything else after a
    /// backslash (another letter, 8, 9, an underscore, \c without a letter, short hex) or a backslash at the
    /// very end fails, and <paramref name="result"/> is then empty. A text without backslashes is returned as
    /// it is, without a copy.
    /// </summary>
    public static bool TryUnescape(string text, out string result)
    {
        ArgumentNullException.ThrowIfNull(text);
        var first = text.IndexOf('\\');
        if (first < 0)
        {
            result = text;
            return true;
        }

        // Every escape is at least two characters long and gives one, so the output is never longer: the
        // writes below stay inside the buffer without a check, as the length never passes the position.
        var buffer = ArrayPool<char>.Shared.Rent(text.Length);
        try
        {
            var source = text.AsSpan();
            source[..first].CopyTo(buffer);
            ref var from = ref MemoryMarshal.GetReference(source);
            ref var to = ref MemoryMarshal.GetArrayDataReference(buffer);
            var length = first;
            var position = first;
            ref var fromCodes = ref Unsafe.As<char, ushort>(ref from);
            ref var toCodes = ref Unsafe.As<char, ushort>(ref to);
            var backslash = Vector128.Create((ushort)'\\');
            // Server text is dense with escapes (every quote of a document), with a few characters between them:
            // each run up to the next backslash is copied as one vector of characters, whole (what it copies past
            // the backslash is written over next, and never passes the position), and the commonest escape, a
            // backslash before a quote, slash or backslash, is taken on the spot.
            while (position < source.Length)
            {
                if (position <= source.Length - Vector128<ushort>.Count)
                {
                    var chunk = Vector128.LoadUnsafe(ref fromCodes, (nuint)position);
                    chunk.StoreUnsafe(ref toCodes, (nuint)length);
                    var found = Vector128.Equals(chunk, backslash).ExtractMostSignificantBits();
                    if (found == 0)
                    {
                        position += Vector128<ushort>.Count;
                        length += Vector128<ushort>.Count;
                        continue;
                    }
                    var run = BitOperations.TrailingZeroCount(found);
                    position += run + 1;
                    length += run;
                }
                else
                {
                    var c = Unsafe.Add(ref from, position++);
                    if (c != '\\')
                    {
                        Unsafe.Add(ref to, length++) = c;
                        continue;
                    }
                }
                if (position < source.Length && IsSelfEscape(Unsafe.Add(ref from, position)))
                {
                    Unsafe.Add(ref to, length++) = Unsafe.Add(ref from, position++);
                    continue;
                }
                if (!TryReadEscape(source, ref position, out var character))
                {
                    result = "";
                    return false;
                }
                Unsafe.Add(ref to, length++) = character;
            }
            result = new string(buffer, 0, length);
            return true;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    /// <summary>An ASCII character that a backslash before it stands for: not a letter, digit or underscore.</summary>
    internal static bool IsSelfEscape(char c) => c < 128 && ((SelfEscapes[c >> 6] >> (c & 63)) & 1) != 0;

    private static ulong[] BuildSelfEscapes()
    {
        var bits = new ulong[2];
        for (var c = 0; c < 128; c++)
        {
            if (!char.IsAsciiLetterOrDigit((char)c) && c != '_')
            {
                bits[c >> 6] |= 1UL << (c & 63);
            }
        }
        return bits;
    }

    /// <summary>Reads the escape that starts just after a backslash at <paramref name="position"/>.</summary>
    internal static bool TryReadEscape(ReadOnlySpan<char> source, ref int position, out char character)
    {
        character = '\0';
        if (position >= source.Length)
        {
            return false;
        }
        var c = source[position++];
        switch (c)
        {
            case 'n':
                character = '\n';
                return true;
            case 'r':
                character = '\r';
                return true;
            case 't':
                character = '\t';
                return true;
            case 'f':
                character = '\f';
                return true;
            case 'v':
                character = '\v';
                return true;
            case 'a':
                character = '\a';
                return true;
            case 'b':
                character = '\b';
                return true;
            case 'e':
                character = '\u001B';
                return true;
            case 'x':
                return TryReadHex(source, ref position, 2, out character);
            case 'u':
                return TryReadHex(source, ref position, 4, out character);
            case 'c':
                if (position < source.Length && char.IsAsciiLetter(source[position]))
                {
                    character = (char)(source[position++] & 0x1F);
                    return true;
                }
                return false;
            case >= '0' and <= '7':
                var code = c - '0';
                for (var digits = 1; digits < 3 && position < source.Length && source[position] is >= '0' and <= '7'; digits++)
                {
                    code = code * 8 + (source[position++] - '0');
                }
                character = (char)code;
                return true;
            default:
                if (char.IsLetterOrDigit(c) || c == '_')
                {
                    return false;
                }
                character = c;
                return true;
        }
    }

    private static bool TryReadHex(ReadOnlySpan<char> source, ref int position, int digits, out char character)
    {
        character = '\0';
        if (source.Length - position < digits)
        {
            return false;
        }
        var code = 0;
        for (var i = 0; i < digits; i++)
        {
            var value = HexValue(source[position + i]);
            if (value < 0)
            {
                return false;
            }
            code = code * 16 + value;
        }
        position += digits;
        character = (char)code;
        return true;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
