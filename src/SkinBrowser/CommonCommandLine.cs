namespace SkinBrowser;

/// <summary>
/// The command lines that starts and launchers give (none, the flags, and options whose value is a plain word),
/// read without System.CommandLine, whose first parse costs a start more than the rest of what comes before the
/// window. Anything else (help, the log level, a value that could be an option, a response file, a repeated
/// option, a stray word) is left to System.CommandLine, which reads it, or reports it, as it always has.
/// </summary>
internal static class CommonCommandLine
{
    /// <summary>The options of <paramref name="args"/>, or null where System.CommandLine must read them.</summary>
    public static RunOptions? TryRead(string[] args)
    {
        bool headless = false, fast = false, developer = false, demo = false;
        string? script = null, settingsFile = null, dataDir = null, windowSize = null;
        var set = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            var taken = name switch
            {
                "--headless" => Flag(ref headless),
                "--fast" => Flag(ref fast),
                "--developer" => Flag(ref developer),
                "--demo" => Flag(ref demo),
                "--script" => Value(args, ref i, ref script),
                "--settings" => Value(args, ref i, ref settingsFile),
                "--data-dir" => Value(args, ref i, ref dataDir),
                "--window-size" => Value(args, ref i, ref windowSize),
                "--set" => Repeated(args, ref i, set),
                _ => false,
            };
            if (!taken)
            {
                return null;
            }
        }
        return new RunOptions(headless, script, fast, settingsFile, [.. set], dataDir, null, developer, demo, windowSize);
    }

    private static bool Flag(ref bool flag)
    {
        if (flag)
        {
            return false;
        }
        flag = true;
        return true;
    }

    private static bool Value(string[] args, ref int at, ref string? value)
    {
        if (value is not null || !TryPlainWord(args, at + 1, out var word))
        {
            return false;
        }
        value = word;
        at++;
        return true;
    }

    private static bool Repeated(string[] args, ref int at, List<string> values)
    {
        if (!TryPlainWord(args, at + 1, out var word))
        {
            return false;
        }
        values.Add(word);
        at++;
        return true;
    }

    // A word that System.CommandLine could take for an option, a response file or a directive is left to it.
    private static bool TryPlainWord(string[] args, int at, out string word)
    {
        word = at < args.Length ? args[at] : "";
        return word.Length > 0 && word[0] is not ('-' or '@' or '[');
    }
}
