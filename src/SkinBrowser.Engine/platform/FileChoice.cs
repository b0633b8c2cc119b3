namespace SkinBrowser.Platform;

/// <summary>
/// The answer of a file dialog, settled once, from whichever thread the dialog answered on; the main thread
/// reads it.
/// </summary>
public sealed class FileChoice
{
    private readonly Lock _lock = new();
    private FileChoiceStatus _status;
    private string _path = "";
    private string _detail = "";

    public FileChoiceStatus Status
    {
        get
        {
            lock (_lock)
            {
                return _status;
            }
        }
    }

    public bool IsSettled => Status != FileChoiceStatus.Pending;

    /// <summary>The absolute path of the chosen file; empty unless <see cref="FileChoiceStatus.Chosen"/>.</summary>
    public string Path
    {
        get
        {
            lock (_lock)
            {
                return _path;
            }
        }
    }

    /// <summary>Which dialog answered, or why none could; for the log.</summary>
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

    public static FileChoice Settled(FileChoiceStatus status, string path = "", string detail = "")
    {
        var choice = new FileChoice();
        choice.Settle(status, path, detail);
        return choice;
    }

    /// <summary>Records the outcome once; later calls change nothing.</summary>
    public void Settle(FileChoiceStatus status, string path = "", string detail = "")
    {
        if (status == FileChoiceStatus.Pending)
        {
            throw new ArgumentOutOfRangeException(nameof(status), "A choice settles to an outcome, not back to pending.");
        }
        if (status == FileChoiceStatus.Chosen && !System.IO.Path.IsPathFullyQualified(path))
        {
            throw new ArgumentException($"A chosen file is named by an absolute path, not '{path}'.", nameof(path));
        }
        lock (_lock)
        {
            if (_status != FileChoiceStatus.Pending)
            {
                return;
            }
            _status = status;
            _path = status == FileChoiceStatus.Chosen ? path : "";
            _detail = detail;
        }
    }
}
