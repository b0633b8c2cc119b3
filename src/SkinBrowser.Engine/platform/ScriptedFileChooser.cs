namespace SkinBrowser.Platform;

/// <summary>
/// The file dialog of headless runs and tests: it answers each request with the next queued answer, and with
/// "no dialog" once none is queued, since a run without a desktop has nobody to pick a file.
/// </summary>
public sealed class ScriptedFileChooser : IFileChooser
{
    public const string NoDialogDetail = "a headless run has no file dialog";

    private readonly Queue<FileChoice> _answers = new();
    private readonly List<(string Title, FileTypeFilter Filter)> _requests = [];

    /// <summary>Every request so far, in order.</summary>
    public IReadOnlyList<(string Title, FileTypeFilter Filter)> Requests => _requests;

    /// <summary>The next request is answered with this file.</summary>
    public void WillChoose(string path) => _answers.Enqueue(FileChoice.Settled(FileChoiceStatus.Chosen, System.IO.Path.GetFullPath(path), "scripted"));

    /// <summary>The next request is answered as the user closing the dialog.</summary>
    public void WillCancel() => _answers.Enqueue(FileChoice.Settled(FileChoiceStatus.Cancelled, detail: "scripted"));

    public FileChoice Open(string title, FileTypeFilter filter)
    {
        _requests.Add((title, filter));
        return _answers.TryDequeue(out var answer) ? answer : FileChoice.Settled(FileChoiceStatus.Unavailable, detail: NoDialogDetail);
    }
}
