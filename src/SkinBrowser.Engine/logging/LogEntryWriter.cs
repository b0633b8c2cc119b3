using System.Buffers;

namespace SkinBrowser.Platform;

/// <summary>
/// Writes one entry's text to the terminal or the file as one entry, a piece at a time: each further line is
/// indented, and a lone carriage return (which would let the text overwrite the level tag on a terminal) becomes
/// a line break as well. Every other control character (ESC of a terminal's escape sequences, NUL, the rest of
/// C0, DEL and C1) is written as \xNN, so that no server can drive the terminal or hide text from whoever reads
/// the file.
/// </summary>
internal sealed class LogEntryWriter(TextWriter sink)
{
    /// <summary>What a continued line of one entry starts with.</summary>
    public const string ContinuationIndent = "    ";

    // Every control character but the tab: the line breaks and those written as \xNN.
    private static readonly SearchValues<char> Stops = SearchValues.Create(
        [.. Enumerable.Range(0, 0x20).Where(c => c != '\t').Select(c => (char)c), .. Enumerable.Range(0x7F, 0x21).Select(c => (char)c)]);

    private static readonly string NewLine = Environment.NewLine + ContinuationIndent;

    // A carriage return that ended the piece before has been written as a break; a line feed that starts this one is part of it.
    private bool _afterCarriageReturn;

    /// <summary>True when <paramref name="text"/> is written exactly as it is.</summary>
    public static bool IsPlain(ReadOnlySpan<char> text) => text.IndexOfAny(Stops) < 0;

    public void Write(ReadOnlySpan<char> text)
    {
        Span<char> hex = stackalloc char[4];
        while (!text.IsEmpty)
        {
            if (_afterCarriageReturn && text[0] == '\n')
            {
                text = text[1..];
                _afterCarriageReturn = false;
                continue;
            }
            _afterCarriageReturn = false;
            var stop = text.IndexOfAny(Stops);
            if (stop < 0)
            {
                sink.Write(text);
                return;
            }
            sink.Write(text[..stop]);
            var c = text[stop];
            text = text[(stop + 1)..];
            if (c is '\n' or '\r')
            {
                sink.Write(NewLine);
                _afterCarriageReturn = c == '\r';
                continue;
            }
            hex[0] = '\\';
            hex[1] = 'x';
            hex[2] = HexDigit(c >> 4);
            hex[3] = HexDigit(c & 0xF);
            sink.Write(hex);
        }
    }

    /// <summary>A text written on its own as one entry: itself when nothing in it needs rewriting.</summary>
    public static string OneEntry(string text)
    {
        if (IsPlain(text))
        {
            return text;
        }
        using var written = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        new LogEntryWriter(written).Write(text);
        return written.ToString();
    }

    private static char HexDigit(int value) => "0123456789ABCDEF"[value];
}
