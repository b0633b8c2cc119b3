/*
 * Turns script text into the list of commands that ScriptRunner executes in order. Load fetches
 * the text from a file or standard input under a size limit and hands it to Parse, which passes
 * each meaningful line to ParseLine. That method splits off the verb, checks its arguments with
 * TakeText, NonNegative and TryFloat, and builds a ScriptCommand. The first bad line throws a
 * ScriptException, so a caller gets either the complete list or nothing, and no command has run by
 * then.
 */
using System.Globalization;
using System.Text;

namespace SkinBrowser.Platform.Scripting;

/// <summary>
/// A script of one command a line: wait SECONDS, frames N, until TEXT [SECONDS], tap X Y, click NAME,
/// key KEY, type TEXT, drop FILE, dump, stats, screenshot FILE, quit. Blank lines and lines starting with # are skipped.
/// TEXT may be given in double quotes.
/// </summary>
public static class Script
{
    public const float DefaultUntilSeconds = 10;

    /// <summary>
    /// Reads and parses the script in <paramref name="file"/>, or in <paramref name="standardInput"/> for "-"; a
    /// script over <paramref name="maxBytes"/> (characters, on standard input) is refused without being kept.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Load(string file, TextReader standardInput, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(standardInput);
        string? source;
        string detail;
        if (file == "-")
        {
            source = ReadAtMost(standardInput, maxBytes);
            detail = $"standard input holds more than {maxBytes} characters";
        }
        else
        {
            // A relative path is resolved against the current directory, while Path.Combine lets a
            // rooted path replace it.
            var read = UserFile.ReadAtMost(Path.Combine(Environment.CurrentDirectory, file), maxBytes);
            // TooLarge passes through here so that it ends in the same size error as oversized
            // standard input; the other failures stop at once.
            if (read.Status is not (UserFileReadStatus.Read or UserFileReadStatus.TooLarge))
            {
                throw new ScriptException($"Script {file} cannot be read: {read.Detail}");
            }
            source = read.Status == UserFileReadStatus.Read ? read.Text() : null;
            detail = read.Detail;
        }
        // Null means only "over the limit" at this point. An empty script is an empty string and
        // parses to no commands.
        return source is null
            ? throw new ScriptException($"Script {file} is over the {maxBytes} bytes of {nameof(InputLimits)}.{nameof(InputLimits.FileBytes)}.{nameof(FileLimits.Script)} ({detail}).")
            : Parse(source);
    }

    /// <summary>The whole of <paramref name="reader"/>, or null once it holds more than <paramref name="maxChars"/>.</summary>
    private static string? ReadAtMost(TextReader reader, long maxChars)
    {
        var text = new StringBuilder();
        var buffer = new char[16 * 1024];
        int read;
        while ((read = reader.Read(buffer)) > 0)
        {
            // Checked before appending, so the collected text never exceeds the limit; input of
            // exactly maxChars is still accepted.
            if (text.Length + read > maxChars)
            {
                return null;
            }
            text.Append(buffer, 0, read);
        }
        return text.ToString();
    }

    public static IReadOnlyList<ScriptCommand> Parse(string source)
    {
        var commands = new List<ScriptCommand>();
        var lines = source.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            // Skipped lines still count, so the number is the one-based line in the source, as an
            // editor shows it.
            commands.Add(ParseLine(i + 1, line));
        }
        return commands;
    }

    private static ScriptCommand ParseLine(int n, string line)
    {
        // Only a space ends the verb. The verb is matched without regard to case, while the
        // argument keeps its own.
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        ScriptException Expected(string what) => new($"Script line {n}: '{line}': expected {what}.");

        switch (verb)
        {
            case "wait":
                return new ScriptCommand(n, ScriptCommandKind.Wait, Number: NonNegative(rest) ?? throw Expected("wait SECONDS"));
            case "frames":
                // NumberStyles.None admits digits only, so "-1", "+5" and "1.5" are refused and 0
                // is accepted.
                return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var frames)
                    ? new ScriptCommand(n, ScriptCommandKind.Frames, Number: frames)
                    : throw Expected("frames N (a whole number)");
            case "until":
                {
                    // Quotes decide how a number is read. Unquoted, "until Coins 100 5" waits 5
                    // seconds for "Coins 100"; quoted, "Level 5" is all text and gets the default
                    // limit. After a closing quote, only a valid number may follow.
                    var (text, tail) = TakeText(rest);
                    var seconds = DefaultUntilSeconds;
                    if (tail.Length > 0)
                    {
                        seconds = NonNegative(tail) ?? throw Expected("until TEXT [SECONDS]");
                    }
                    else if (!rest.StartsWith('"'))
                    {
                        // Unquoted: a trailing number is the time limit.
                        var lastSpace = text.LastIndexOf(' ');
                        // Requiring a space after some text keeps a lone number as the text:
                        // "until 5" waits for "5" with the default limit.
                        if (lastSpace > 0 && NonNegative(text[(lastSpace + 1)..]) is { } limit)
                        {
                            seconds = limit;
                            text = text[..lastSpace].TrimEnd();
                        }
                    }
                    return text.Length == 0 ? throw Expected("until TEXT [SECONDS]") : new ScriptCommand(n, ScriptCommandKind.Until, text, seconds);
                }
            case "tap":
                {
                    var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return parts.Length == 2 && TryFloat(parts[0], out var x) && TryFloat(parts[1], out var y)
                        ? new ScriptCommand(n, ScriptCommandKind.Tap, X: x, Y: y)
                        : throw Expected("tap X Y");
                }
            case "click":
                // The name is taken as it stands, so quotes are not stripped here and a name
                // containing a space is refused.
                return rest.Length > 0 && !rest.Contains(' ', StringComparison.Ordinal) ? new ScriptCommand(n, ScriptCommandKind.Click, rest) : throw Expected("click NAME");
            case "key":
                // Enum.TryParse also accepts numerals, so the int check is what restricts the
                // argument to key names.
                return Enum.TryParse<Key>(rest, ignoreCase: true, out var key) && key != Key.None && !int.TryParse(rest, out _)
                    ? new ScriptCommand(n, ScriptCommandKind.Key, Key: key)
                    : throw Expected("key KEY, one of " + string.Join(", ", Enum.GetNames<Key>().Skip(1)));
            case "type":
                {
                    var (text, tail) = TakeText(rest);
                    // Quoting preserves leading and trailing spaces, which the trimming of the
                    // line would otherwise remove; anything after the closing quote is an error.
                    return tail.Length == 0 && text.Length > 0 ? new ScriptCommand(n, ScriptCommandKind.Type, text) : throw Expected("type TEXT");
                }
            case "dump":
            case "stats":
            case "quit":
                if (rest.Length > 0)
                {
                    throw Expected(verb + " with nothing after it");
                }
                return new ScriptCommand(n, verb switch { "dump" => ScriptCommandKind.Dump, "stats" => ScriptCommandKind.Stats, _ => ScriptCommandKind.Quit });
            case "screenshot":
                return rest.Length > 0 ? new ScriptCommand(n, ScriptCommandKind.Screenshot, TakeText(rest).Text) : throw Expected("screenshot FILE");
            case "drop":
                return rest.Length > 0 ? new ScriptCommand(n, ScriptCommandKind.Drop, TakeText(rest).Text) : throw Expected("drop FILE");
            default:
                throw Expected("one of wait, frames, until, tap, click, key, type, drop, dump, stats, screenshot, quit");
        }
    }

    /// <summary>
    /// Splits an argument into its text and what follows the closing quote: "Play now" 5 gives Play
    /// now and 5. Unquoted input is returned whole with an empty tail, and a missing closing quote
    /// takes everything to the end of the line. There is no escape, so the next quote always closes
    /// the text.
    /// </summary>
    private static (string Text, string Tail) TakeText(string rest)
    {
        if (!rest.StartsWith('"'))
        {
            return (rest, "");
        }
        var close = rest.IndexOf('"', 1);
        return close < 0 ? (rest[1..], "") : (rest[1..close], rest[(close + 1)..].Trim());
    }

    private static float? NonNegative(string s) => TryFloat(s, out var v) && v >= 0 ? v : null;

    /// <summary>
    /// The invariant culture makes the point the decimal separator on every machine. The finite
    /// check refuses NaN and infinity, including values such as 1e99 that overflow a float.
    /// </summary>
    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
