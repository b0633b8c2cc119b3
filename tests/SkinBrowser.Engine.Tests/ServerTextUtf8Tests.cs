/*
 * Checks the unescaping of UTF-8 bytes, and the logging of texts held as bytes, against the same
 * work done on strings. The string versions serve as the reference: ServerText.TryUnescape gives
 * the expected text, and a log fed with a string gives the expected file. Short cases go through
 * Unescape in one call, while the long ones go through DebugLog, whose file must get the text
 * whole although its lines in memory are cut.
 */
using System.Buffers;
using System.Text;
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

/// <summary>The unescape on UTF-8 bytes gives what the unescape of the decoded text gives, encoded.</summary>
public sealed class ServerTextUtf8Tests
{
    /// <summary>
    /// Valid and invalid escapes are mixed without marking which is which, because the string
    /// version decides that when the test runs.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        @"{\""skinid\"":\""0\""}",
        @"\r\t\f\v\a\b\e \x41\x7a \101\60x \0123 \777 \cA\cz \/ \\n",
        @"\u00e9\u20AC é€ raw 😀",
        // A pair of escaped halves is one character; a half alone is what encoding it gives: U+FFFD.
        @"\uD83D\uDE00 \uD83D alone \uDE00 alone \uD83D\x41",
        @"\ \.\{\-\€ \😀",
        @"\é",
        @"ends with \",
        @"\q",
        @"\u12G4",
        @"\c1",
        "",
        "no escapes at all",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_bytes_unescape_as_the_text_does(string text)
    {
        var source = Encoding.UTF8.GetBytes(text);
        var destination = new byte[source.Length];

        var status = ServerTextUtf8.Unescape(source, destination, isFinalBlock: true, out var consumed, out var written);

        var unescapes = ServerText.TryUnescape(text, out var expected);
        // Both versions must also agree on what cannot be unescaped; the counts and bytes are
        // compared only on success.
        Assert.Equal(unescapes, status == OperationStatus.Done);
        if (unescapes)
        {
            Assert.Equal(source.Length, consumed);
            Assert.Equal(Encoding.UTF8.GetBytes(expected), destination[..written]);
        }
    }

    [Fact]
    public void A_long_text_written_to_the_log_file_from_its_bytes_is_the_text_unescaped_whole()
    {
        // Escapes of every length fall on the pieces' edges somewhere in 200,000 repeats, and so do raw characters of several bytes.
        var text = string.Concat(Enumerable.Repeat(@"a\""é\u00e9\uD83D\uDE00😀\777\x41\\", 20_000));
        Assert.True(ServerText.TryUnescape(text, out var expected));
        var body = Encoding.UTF8.GetBytes(text);
        var file = new StringWriter();

        using (var log = new DebugLog(null, LogLevel.Info, file: file) { OutsideTextLength = 10 })
        {
            log.WriteOutside(LogLevel.Info, "data ", OutsideText.Unescaped(body, expected.Length));
            log.WriteOutside(LogLevel.Info, "body ", OutsideText.Utf8(body));
            // Lines in memory are cut at 10 characters, the same way for bytes as for a string.
            Assert.Equal(["data " + DebugLog.Cut(expected, 10), "body " + DebugLog.Cut(text, 10)], log.Lines.Select(l => l.Message));
        }

        // Line endings are made uniform so that each whole line can be compared on any platform.
        var written = file.ToString().ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("[debug] data " + expected, written);
        Assert.Contains("[debug] body " + text, written);
    }

    [Fact]
    public void Controls_and_line_breaks_of_a_long_text_are_written_from_its_bytes_as_from_a_string()
    {
        var text = string.Concat(Enumerable.Repeat("line\r\nnext\rthird\n\u001b[2J\0tab\t", 5_000));
        var fromBytes = new StringWriter();
        var fromText = new StringWriter();

        using (var log = new DebugLog(null, LogLevel.Info, file: fromBytes) { OutsideTextLength = 10 })
        {
            log.WriteOutside(LogLevel.Info, "data ", OutsideText.Utf8(Encoding.UTF8.GetBytes(text)));
        }
        using (var log = new DebugLog(null, LogLevel.Info, file: fromText) { OutsideTextLength = 10 })
        {
            log.WriteOutside(LogLevel.Info, "data ", text);
        }

        // Feeding the same text as a string to a second log gives the expected output, so both
        // paths must treat \r\n, a lone \r and a lone \n alike.
        Assert.Equal(fromText.ToString(), fromBytes.ToString());
        Assert.DoesNotContain('\u001b', fromBytes.ToString());
        // Escape and NUL appear in the file as visible codes instead of raw characters.
        Assert.Contains(@"\x1B[2J\x00tab", fromBytes.ToString(), StringComparison.Ordinal);
    }
}
