namespace SkinBrowser.Platform;

/// <summary>
/// A program started without waiting for it. The start and the watch for an exit at once run off the main
/// thread; the main thread reads <see cref="Status"/> (a task waits for <see cref="IsSettled"/>), so a
/// missing or failing program is reported back without a frame ever waiting for it.
/// </summary>
public sealed class ProgramStart
{
    private readonly Lock _lock = new();
    private ProgramStartStatus _status;
    private int? _exitCode;
    private string _detail = "";

    public ProgramStart(string command)
    {
        Command = command;
    }

    /// <summary>The program and its arguments as one line, for messages.</summary>
    public string Command { get; }

    public ProgramStartStatus Status
    {
        get
        {
            lock (_lock)
            {
                return _status;
            }
        }
    }

    public bool IsSettled => Status != ProgramStartStatus.Pending;

    /// <summary>The exit code of a program that ended during the watch.</summary>
    public int? ExitCode
    {
        get
        {
            lock (_lock)
            {
                return _exitCode;
            }
        }
    }

    /// <summary>Why it failed, was refused or was not found; empty otherwise.</summary>
    public string Detail
    {
        get
        {
            lock (_lock)
            {
                return _detail;
            }
        }
    }

    public static ProgramStart Settled(string command, ProgramStartStatus status, string detail = "", int? exitCode = null)
    {
        var start = new ProgramStart(command);
        start.Settle(status, detail, exitCode);
        return start;
    }

    /// <summary>Records the outcome once; later calls change nothing.</summary>
    public void Settle(ProgramStartStatus status, string detail = "", int? exitCode = null)
    {
        if (status == ProgramStartStatus.Pending)
        {
            throw new ArgumentOutOfRangeException(nameof(status), "A start settles to an outcome, not back to pending.");
        }
        lock (_lock)
        {
            if (_status != ProgramStartStatus.Pending)
            {
                return;
            }
            _status = status;
            _detail = detail;
            _exitCode = exitCode;
        }
    }
}
