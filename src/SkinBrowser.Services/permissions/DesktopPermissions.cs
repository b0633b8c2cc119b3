using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>
/// Runtime permissions on the desktop: a request for a name the user has not answered yet puts a question up
/// in the window (the app's dialog shows <see cref="Pending"/> and calls <see cref="Answer"/>); while any
/// question is up the app has no focus. Questions asked while one is up wait their turn behind it. Answers are
/// remembered in the data folder, so a name answered once, either way, is never asked again; a request for it
/// is settled without a question.
/// </summary>
public sealed class DesktopPermissions : IRuntimePermissions
{
    public const string AnswersFileName = "permissions.json";

    private readonly Dictionary<string, bool> _answers;
    private readonly List<string> _questions = [];
    private readonly DataFiles _files;
    private readonly AppFocus _focus;
    private readonly DebugLog _log;

    public DesktopPermissions(DataFiles files, AppFocus focus, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(focus);
        ArgumentNullException.ThrowIfNull(log);
        _files = files;
        _focus = focus;
        _log = log;
        _answers = Load();
    }

    public string? Pending => _questions.Count > 0 ? _questions[0] : null;

    public bool IsGranted(string permission) => _answers.TryGetValue(permission, out var granted) && granted;

    public void Request(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        if (_answers.ContainsKey(permission))
        {
            _focus.Blink();
            return;
        }
        if (!_questions.Contains(permission))
        {
            _questions.Add(permission);
        }
        _focus.SetDialogUp(true);
    }

    public void Forget(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        if (_answers.Remove(permission))
        {
            Save();
        }
    }

    public void Answer(bool granted)
    {
        if (_questions.Count == 0)
        {
            return;
        }
        var permission = _questions[0];
        _questions.RemoveAt(0);
        _answers[permission] = granted;
        Save();
        if (_questions.Count == 0)
        {
            _focus.SetDialogUp(false);
        }
    }

    private Dictionary<string, bool> Load()
    {
        var answers = new Dictionary<string, bool>(StringComparer.Ordinal);
        if (!_files.Exists(AnswersFileName))
        {
            // A folder or a dangling link in the file's place is no first start: it is named, not passed over.
            var path = _files.Resolve(AnswersFileName);
            if (new FileInfo(path) is { LinkTarget: not null } or { Attributes: not (FileAttributes)(-1) })
            {
                _log.Error($"The permission answers in {path} cannot be read (it is not a file); every permission is asked again.");
            }
            return answers;
        }
        try
        {
            // A file that reads as JSON null holds no answers either: it is as damaged as one that does not parse.
            var stored = JsonSerializer.Deserialize<Dictionary<string, bool>>(_files.ReadAllText(AnswersFileName))
                ?? throw new JsonException("it holds null, not the answers");
            foreach (var (name, granted) in stored)
            {
                answers[name] = granted;
            }
            return answers;
        }
        catch (JsonException e)
        {
            var aside = AnswersFileName + ".damaged";
            _log.Error($"The permission answers in {_files.Resolve(AnswersFileName)} cannot be read ({e.Message}); they are kept as {aside} and every permission is asked again.");
            TrySetAside(aside);
            return answers;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The permission answers in {_files.Resolve(AnswersFileName)} cannot be read ({e.Message}); every permission is asked again.");
            return answers;
        }
    }

    private void TrySetAside(string aside)
    {
        try
        {
            File.Move(_files.Resolve(AnswersFileName), _files.Resolve(aside), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The damaged permission answers could not be set aside: {e.Message}");
        }
    }

    private void Save()
    {
        try
        {
            _files.WriteAllText(AnswersFileName, JsonSerializer.Serialize(_answers));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The answer still holds for this run; it is asked again next time.
            _log.Error($"The permission answers could not be saved to {_files.Resolve(AnswersFileName)}: {e.Message}");
        }
    }
}
