namespace SkinBrowser.Platform;

/// <summary>
/// The app's debug log: info and error lines, written exactly as given. Sinks are the console (with the
/// level in front), a log file (every line, for windowed runs that keep the terminal quiet) and an in-memory
/// list that tests and scripted runs read.
/// </summary>
public sealed class DebugLog
{
    private readonly List<LogLine> _captured = [];
    private readonly TextWriter? _console;
    private readonly LogLevel _consoleLevel;
    private readonly TextWriter? _file;

    /// <param name="console">Where console lines go, or none for a silent log.</param>
    /// <param name="consoleLevel">Lines below this level are captured but not printed.</param>
    /// <param name="capture">Keep every line in memory for <see cref="Lines"/>.</param>
    /// <param name="file">Where every line also goes, or none.</param>
    public DebugLog(TextWriter? console = null, LogLevel consoleLevel = LogLevel.Info, bool capture = true, TextWriter? file = null)
    {
        _console = console;
        _consoleLevel = consoleLevel;
        _file = file;
        Capture = capture;
    }

    public bool Capture { get; set; }

    /// <summary>Raised for every line, on the thread that wrote it (the main thread for app code).</summary>
    public event Action<LogLine>? LineWritten;

    public IReadOnlyList<LogLine> Lines => _captured;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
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
                _console.WriteLine(level == LogLevel.Info ? "[info] " + message : "[error] " + message);
            }
        }
        if (_file is not null)
        {
            lock (_file)
            {
                _file.WriteLine(level == LogLevel.Info ? "[info] " + message : "[error] " + message);
            }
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
}
