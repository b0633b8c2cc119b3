using System.Threading.Channels;

namespace SkinBrowser.Platform;

/// <summary>
/// The app's debug log: info and error lines, written exactly as given. Sinks are the console (with the
/// level in front), a log file (every line, for windowed runs that keep the terminal quiet) and an in-memory
/// list that tests and scripted runs read.
/// <para>
/// Text from outside (a server's answer, its error text) goes through <see cref="WriteOutside"/>: its line is cut
/// to <see cref="OutsideTextLength"/> characters with a mark saying how many were left out, so a hostile answer
/// cannot fill the memory or hold a frame while the terminal prints it. The whole text then goes to the log file
/// as a debug line; debug lines are never kept in memory and reach the console only when its level is
/// <see cref="LogLevel.Debug"/>. The log file is written by a background writer, in the order of the lines, so
/// that a long line costs the frame nothing; it is written out when the log is disposed or the process exits.
/// </para>
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>Characters of outside text that an info or error line carries at most by default.</summary>
    public const int DefaultOutsideTextLength = 2000;

    private readonly List<LogLine> _captured = [];
    private readonly TextWriter? _console;
    private readonly LogLevel _consoleLevel;
    private readonly TextWriter? _file;
    private readonly Channel<(LogLevel Level, string Prefix, OutsideText Text)>? _queued;
    private readonly Task? _writer;

    /// <param name="console">Where console lines go, or none for a silent log.</param>
    /// <param name="consoleLevel">Lines below this level are captured but not printed.</param>
    /// <param name="capture">Keep every info and error line in memory for <see cref="Lines"/>.</param>
    /// <param name="file">Where every line also goes, or none.</param>
    public DebugLog(TextWriter? console = null, LogLevel consoleLevel = LogLevel.Info, bool capture = true, TextWriter? file = null)
    {
        _console = console;
        _consoleLevel = consoleLevel;
        _file = file;
        Capture = capture;
        if (file is not null || (console is not null && consoleLevel == LogLevel.Debug))
        {
            _queued = Channel.CreateUnbounded<(LogLevel Level, string Prefix, OutsideText Text)>(new UnboundedChannelOptions { SingleReader = true });
            _writer = Task.Run(WriteQueuedAsync);
            AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        }
    }

    public bool Capture { get; set; }

    /// <summary>Characters of outside text that one info or error line carries at most; 0 leaves only the mark.</summary>
    public int OutsideTextLength { get; set; } = DefaultOutsideTextLength;

    /// <summary>Raised for every info and error line, on the thread that wrote it (the main thread for app code).</summary>
    public event Action<LogLine>? LineWritten;

    /// <summary>The info and error lines kept so far, as a copy: workers write lines while the frame or a test reads them.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_captured)
            {
                return [.. _captured];
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Writes <paramref name="prefix"/> followed by <paramref name="outsideText"/>, cut to
    /// <see cref="OutsideTextLength"/> characters with a mark of how many were left out; a cut text is also
    /// written whole as a debug line. A text within the length gives exactly <c>prefix + outsideText</c>.
    /// </summary>
    public void WriteOutside(LogLevel level, string prefix, string outsideText) => WriteOutside(level, prefix, OutsideText.Of(outsideText));

    /// <summary>
    /// <see cref="WriteOutside(LogLevel, string, string)"/> for a text that may be too long to be made as one
    /// string: the line takes its first characters, and the log file's writer reads it whole from its bytes.
    /// </summary>
    public void WriteOutside(LogLevel level, string prefix, OutsideText outsideText)
    {
        ArgumentNullException.ThrowIfNull(outsideText);
        var length = Math.Max(OutsideTextLength, 0);
        if (outsideText.Length <= length)
        {
            Write(level, prefix + outsideText.Head(length));
            return;
        }
        Write(level, prefix + Marked(outsideText.Head(length), outsideText.Length));
        // The prefix is joined on the writer's thread: copying a long text is what this line must not cost the frame.
        _queued?.Writer.TryWrite((LogLevel.Debug, prefix, outsideText));
    }

    /// <summary>
    /// <paramref name="text"/> itself when it has at most <paramref name="length"/> characters, else its first
    /// <paramref name="length"/> characters and " [... N more characters]".
    /// </summary>
    public static string Cut(string text, int length)
    {
        ArgumentNullException.ThrowIfNull(text);
        length = Math.Max(length, 0);
        if (text.Length <= length)
        {
            return text;
        }
        return Marked(text.AsSpan(0, length), text.Length);
    }

    /// <summary><paramref name="head"/> and the mark of how many characters of <paramref name="length"/> it leaves out.</summary>
    private static string Marked(ReadOnlySpan<char> head, int length)
    {
        // A cut between the halves of a surrogate pair would leave half a character.
        if (head.Length > 0 && char.IsHighSurrogate(head[^1]))
        {
            head = head[..^1];
        }
        return string.Concat(head, $" [... {length - head.Length} more characters]");
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug)
        {
            _queued?.Writer.TryWrite((LogLevel.Debug, "", OutsideText.Of(message)));
            return;
        }
        var line = new LogLine(level, message);
        if (Capture)
        {
            lock (_captured)
            {
                _captured.Add(line);
            }
        }
        if (_console is not null && level >= _consoleLevel)
        {
            lock (_console)
            {
                _console.WriteLine(Prefixed(level, message));
            }
        }
        if (_file is not null)
        {
            _queued!.Writer.TryWrite((level, "", OutsideText.Of(message)));
        }
        LineWritten?.Invoke(line);
    }

    public bool Contains(string text)
    {
        lock (_captured)
        {
            return _captured.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
        }
    }

    public void Clear()
    {
        lock (_captured)
        {
            _captured.Clear();
        }
    }

    /// <summary>Writes out the lines still queued for the log file.</summary>
    public void Dispose()
    {
        if (_queued is null || _writer is null)
        {
            return;
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _queued.Writer.TryComplete();
        // Shutting down: the queue is drained so that the file holds every line, but a stuck disk cannot hold the exit.
        _writer.Wait(TimeSpan.FromSeconds(10));
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    private static string Prefixed(LogLevel level, string message) => Tag(level) + LogEntryWriter.OneEntry(message);

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Info => "[info] ",
        _ => "[error] ",
    };

    private async Task WriteQueuedAsync()
    {
        var reader = _queued!.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var line))
            {
                WriteQueued(line.Level, line.Prefix, line.Text);
            }
        }
    }

    // Lines that carry outside text (a notification's body, a server's answer) may hold line breaks and control
    // characters; in the terminal and the file every line that starts with a level tag must be one the app wrote,
    // and nothing a server sent may drive the terminal. The message in memory stays as it was written.
    private void WriteQueued(LogLevel level, string prefix, OutsideText text)
    {
        try
        {
            foreach (var sink in (ReadOnlySpan<TextWriter?>)[_file, level == LogLevel.Debug && _consoleLevel == LogLevel.Debug ? _console : null])
            {
                if (sink is null)
                {
                    continue;
                }
                lock (sink)
                {
                    sink.Write(Tag(level));
                    new LogEntryWriter(sink).Write(prefix);
                    // A long answer is read from its bytes a piece at a time, never made as one string.
                    var entry = new LogEntryWriter(sink);
                    foreach (var piece in text.Pieces())
                    {
                        entry.Write(piece.Span);
                    }
                    sink.WriteLine();
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A log that cannot be written loses the line; the app goes on.
        }
    }
}
