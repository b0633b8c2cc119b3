/*
 * Brings skin files into a running app in two ways and checks what is kept and what the user is
 * told. One test runs a script whose drops go through the engine; the other calls the importer
 * with a scripted file chooser. Both wait for an import's outcome before going on.
 */
using SkinBrowser.MySkins;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Scripting;
using SkinBrowser.Tests.App;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;
using static SkinBrowser.Tests.MySkins.SkinFiles;

namespace SkinBrowser.Tests.MySkins;

/// <summary>
/// The ways a skin file comes into the running app, below the window: a script's <c>drop</c>, which hands the
/// engine the same input event a window's file drop does, and IMPORT's file dialog (the headless stand-in).
/// </summary>
[Collection("Scene")]
public sealed class SkinDropTests(GridServer server) : IClassFixture<GridServer>, IDisposable
{
    private readonly MachineFolder _disk = new();

    public void Dispose() => _disk.Dispose();

    [Fact]
    public void A_dropped_skin_is_kept_and_a_dropped_non_skin_is_refused_with_its_reason()
    {
        var skin = _disk.File("in/my skin.png", Png(64, 64));
        var notSkin = _disk.File("in/photo.png", Png(64, 48));
        using var app = GridTestApp.Open(server);
        var output = new StringWriter();
        var runner = new ScriptRunner(app.Host.Engine, output) { Fast = true };

        // Each until holds the script until its message has come, so the second file is dropped
        // only after the first is settled. A failed wait shows in the exit code, and the script's
        // output then explains it.
        var code = runner.Run(Script.Parse($"""
            drop "{skin}"
            until "{ImportOutcome.AddedMessage}" 5
            drop "{notSkin}"
            until "is 64x48" 5
            """));

        Assert.True(code == 0, output.ToString());
        // Opened anew over the app's files, so the skin is found only if it was written to disk.
        var store = MySkinsStore.Open(app.Host.Services.Files, app.Log);
        var kept = Assert.Single(store.Skins);
        Assert.Equal(Picture(64, 64).Pixels, store.LoadImage(kept)!.Pixels);
        Assert.Contains(app.Log.Lines, l => l.Message.Contains("photo.png was not imported: Not a skin: the image is 64x48", StringComparison.Ordinal));
    }

    [Fact]
    public void Import_opens_the_file_dialog_for_png_files_and_a_machine_without_one_says_so()
    {
        var skin = _disk.File("in/chosen.png", Png(64, 32));
        var chooser = new ScriptedFileChooser();
        chooser.WillChoose(skin);
        using var app = GridTestApp.Open(server, services: s => s.FileChooser = chooser);
        var importer = app.Host.Find(nameof(SkinImporter)).GetComponent<SkinImporter>()!;
        var outcomes = new List<ImportOutcome>();
        importer.Imported += outcomes.Add;

        importer.ChooseAndImport();
        Assert.True(app.Host.RunUntil(() => outcomes.Count == 1));
        // The chooser was given one file and the first call used it, so this call finds no choice
        // and must end in the toast.
        importer.ChooseAndImport();
        app.Host.Frame();

        Assert.Equal(FileTypeFilter.Png, chooser.Requests[0].Filter);
        Assert.True(outcomes[0].Kept);
        Assert.Single(importer.Store.Skins);
        Assert.Contains(SkinImporter.NoChooserMessage, app.Toasts);
    }
}
