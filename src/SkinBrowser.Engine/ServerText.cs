using System.Buffers;

namespace SkinBrowser.Platform;

/// <summary>Helpers for the text that the app's servers send.</summary>
public static class ServerText
{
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

        // Every escape is at least two characters long and gives one, so the output is never longer.
        var buffer = ArrayPool<char>.Shared.Rent(text.Length);
        try
        {
            var source = text.AsSpan();
            var output = buffer.AsSpan(0, text.Length);
            source[..first].CopyTo(output);
            var length = first;
            var position = first;
            // Server text is dense with escapes (every quote of a document), so a plain loop beats searching.
            while (position < source.Length)
            {
                var c = source[position++];
                if (c != '\\')
                {
                    output[length++] = c;
                    continue;
                }
                if (!TryReadEscape(source, ref position, out var character))
                {
                    result = "";
                    return false;
                }
                output[length++] = character;
            }
            result = new string(buffer, 0, length);
            return true;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    /// <summary>Reads the escape that starts just after a backslash at <paramref name="position"/>.</summary>
    private static bool TryReadEscape(ReadOnlySpan<char> source, ref int position, out char character)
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
