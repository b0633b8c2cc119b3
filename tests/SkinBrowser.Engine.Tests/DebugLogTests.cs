/*
 * Checks how DebugLog treats text from outside on its three outputs: the lines kept in memory, the
 * console and the file. The tests pass StringWriters as console and file, write a few lines, and
 * mostly compare the writers after the log is disposed. Memory holds a long text cut but its
 * control characters raw, while console and file get them escaped. The last test reads the lines
 * while another task is still writing.
 */
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

/// <summary>Outside text in log lines: cut with a mark, kept whole only in the log file.</summary>
public sealed class DebugLogTests
{
    /// <summary>
    /// Lengths count UTF-16 units: the emoji takes two, so a limit of 3 would split it. The cut
    /// moves back to 2 and reports 6 - 2 = 4 left out.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("0123456789", 10, "0123456789")]
    [InlineData("0123456789abc", 10, "0123456789 [... 3 more characters]")]
    [InlineData("abc", 0, " [... 3 more characters]")]
    // A cut never leaves half of a character that takes two.
    [InlineData("ab\U0001F600cd", 3, "ab [... 4 more characters]")]
    public void A_text_over_the_length_is_cut_with_a_mark_of_what_was_left_out(string text, int length, string expected) =>
        Assert.Equal(expected, DebugLog.Cut(text, length));

    [Fact]
    public void A_cut_line_is_kept_in_memory_and_printed_cut_and_written_whole_only_to_the_file()
    {
        var console = new StringWriter();
        var file = new StringWriter();
        // 5003 characters in all; with 20 kept, the mark must report 4983.
        var body = new string('x', 5000) + "END";
        using (var log = new DebugLog(console, LogLevel.Info, file: file) { OutsideTextLength = 20 })
        {
            log.WriteOutside(LogLevel.Info, "data ", body);
            log.WriteOutside(LogLevel.Error, "data ", "small");
            Assert.Equal(["data xxxxxxxxxxxxxxxxxxxx [... 4983 more characters]", "data small"], log.Lines.Select(l => l.Message));
        }

        Assert.Equal("[info] data xxxxxxxxxxxxxxxxxxxx [... 4983 more characters]\n[error] data small\n", console.ToString().ReplaceLineEndings("\n"));
        var written = file.ToString().ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The long text gives two lines, whole at debug and cut at info; "small" fits within 20
        // and gives just its error line.
        Assert.Equal(3, written.Length);
        Assert.Contains("[debug] data " + body, written);
        Assert.Contains("[info] data xxxxxxxxxxxxxxxxxxxx [... 4983 more characters]", written);
    }

    [Fact]
    public void A_console_at_the_debug_level_prints_the_whole_text_too()
    {
        var console = new StringWriter();
        using (var log = new DebugLog(console, LogLevel.Debug, capture: false) { OutsideTextLength = 3 })
        {
            log.WriteOutside(LogLevel.Info, "p ", "abcdef");
        }

        var printed = console.ToString().ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Sorting puts "[debug]" before "[info]", so the test doesn't depend on which is printed
        // first.
        Assert.Equal(["[debug] p abcdef", "[info] p abc [... 3 more characters]"], printed.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("body\n[error] forged")]
    [InlineData("body\r\n[error] forged")]
    // A lone carriage return would put the forged line over the real one on a terminal.
    [InlineData("body\r[error] forged")]
    public void Outside_text_with_line_breaks_cannot_start_a_line_of_its_own_in_the_terminal_or_the_file(string body)
    {
        var console = new StringWriter();
        var file = new StringWriter();
        using (var log = new DebugLog(console, LogLevel.Info, capture: true, file: file))
        {
            log.Info("Received: " + body);
            // Memory keeps the line breaks as they came; only the written forms change.
            Assert.Equal("Received: " + body, log.Lines.Single().Message);
        }

        foreach (var written in new[] { console.ToString(), file.ToString() })
        {
            var lines = written.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Splitting on '\n' alone leaves a stray '\r' inside its line, where this check finds
            // it.
            Assert.DoesNotContain(lines, l => l.Contains('\r', StringComparison.Ordinal));
            Assert.Equal(["[info] Received: body"], lines.Where(l => l.StartsWith('[')));
            // The forged text is still written, but behind something that keeps it from starting
            // the line.
            Assert.Contains(lines, l => l.EndsWith("[error] forged", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("body \u001b[2J\u001b]0;owned\u0007 end", "body \\x1B[2J\\x1B]0;owned\\x07 end")]
    [InlineData("nul\0\0 bytes", "nul\\x00\\x00 bytes")]
    [InlineData("c1 \u009b31m del \u007f", "c1 \\x9B31m del \\x7F")]
    [InlineData("tab\tstays, é and 😀 too", "tab\tstays, é and 😀 too")]
    public void Control_characters_of_outside_text_reach_the_terminal_and_the_file_escaped(string body, string written)
    {
        var console = new StringWriter();
        var file = new StringWriter();
        using (var log = new DebugLog(console, LogLevel.Info, capture: true, file: file))
        {
            log.WriteOutside(LogLevel.Info, "Received: ", body);
            Assert.Equal("Received: " + body, log.Lines.Single().Message);
        }

        Assert.Equal("[info] Received: " + written + Environment.NewLine, console.ToString());
        Assert.Equal("[info] Received: " + written + Environment.NewLine, file.ToString());
    }

    [Fact]
    public async Task The_lines_read_while_a_worker_writes_are_each_a_whole_prefix_of_what_it_wrote()
    {
        const int Count = 100_000;
        using var log = new DebugLog();
        // Without asynchronous continuations, SetResult could run the whole write loop on this
        // thread, and no read would overlap a write.
        var reading = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var writer = Task.Run(async () =>
        {
            await reading.Task;
            for (var i = 0; i < Count; i++)
            {
                log.Info("line " + i);
            }
        });

        reading.SetResult();
        while (!writer.IsCompleted)
        {
            var seen = new List<string>();
            foreach (var line in log.Lines)
            {
                seen.Add(line.Message);
            }
            // The expected list is built from the number of lines seen, so an empty read passes,
            // while a gap, repeat or swap fails: three lines must be 0, 1, 2.
            Assert.Equal(Enumerable.Range(0, seen.Count).Select(i => "line " + i), seen);
        }
        // A failed writer also ends the loop above; awaiting it brings its exception into the
        // test.
        await writer;

        Assert.Equal(Count, log.Lines.Count);
    }
}
