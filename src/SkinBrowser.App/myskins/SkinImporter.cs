using System.Collections;
using Managers;
using SkinBrowser.Platform;

namespace SkinBrowser.MySkins;

/// <summary>
/// The one way a skin file comes in: a file dropped on the window (or by a script's <c>drop</c>), or one picked
/// in the desktop's file dialog, is read, checked and kept off the main thread, and the user is told the
/// outcome in a toast (and the log, for scripts). Nothing of a refused file is kept.
/// </summary>
public sealed class SkinImporter : Component
{
    public const string ChooserTitle = "Import a skin";
    public const string NoChooserMessage = "No file chooser on this desktop: drop a PNG file on the window.";

    private MySkinsStore? _store;

    /// <summary>The kept skins; opened from the data folder when first asked for.</summary>
    public MySkinsStore Store => _store ??= MySkinsStore.Open(Services.Files, Log);

    /// <summary>Each finished import, kept or refused, on the main thread.</summary>
    public event Action<ImportOutcome>? Imported;

    /// <summary>The toasts that tell each outcome, given when the scene is assembled.</summary>
    public ToastManager? Toasts;

    /// <summary>Imports running now (a screen may show that it is busy).</summary>
    public int Running { get; private set; }

    /// <summary>Reads, checks and keeps the file at <paramref name="path"/>; the outcome comes through <see cref="Imported"/>.</summary>
    public void Import(string path) => StartTask(ImportTask(path));

    /// <summary>IMPORT: asks the desktop's file dialog for a PNG and imports it; a machine with no dialog says so.</summary>
    public void ChooseAndImport() => StartTask(ChooseTask());

    protected override void OnFrame()
    {
        foreach (var path in Input.DroppedFiles)
        {
            Log.Info("Dropped " + path);
            Import(path);
        }
    }

    private IEnumerator ChooseTask()
    {
        var choice = Services.FileChooser.Open(ChooserTitle, FileTypeFilter.Png);
        yield return new WaitUntil(() => choice.IsSettled);
        switch (choice.Status)
        {
            case FileChoiceStatus.Chosen:
                Log.Info($"Chosen {choice.Path} ({choice.Detail})");
                Import(choice.Path);
                break;
            case FileChoiceStatus.Cancelled:
                Log.Info("No file was chosen.");
                break;
            default:
                Log.Error("No file chooser: " + choice.Detail);
                Toast(NoChooserMessage);
                break;
        }
    }

    private IEnumerator ImportTask(string path)
    {
        var store = Store;
        Running++;
        var work = BackgroundWork<ImportOutcome>.Start(() => store.ImportFile(path));
        yield return work;
        Running--;
        ImportOutcome outcome;
        try
        {
            outcome = work.Result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            outcome = new ImportOutcome(SkinRefusal.NotStored, "The skin could not be kept: " + e.Message);
        }
        if (outcome.Kept)
        {
            Log.Info($"{outcome.Message} ({path})");
        }
        else
        {
            Log.Error($"{path} was not imported: {outcome.Message}");
        }
        Toast(outcome.Message);
        Imported?.Invoke(outcome);
    }

    private void Toast(string message)
    {
        if (Toasts is { IsDestroyed: false } toasts)
        {
            toasts.ShowTost(message);
        }
    }
}
