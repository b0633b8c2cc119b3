/*
 * Runs the complete app with DesktopPermissions in place, so that the question is drawn, takes the
 * focus and is answered by clicks on its buttons. An answer closes the dialog and gives the focus
 * back, and on the next frame the handler sees that and moves its queue on; the tests follow this
 * through the log and the screen. Answers are stored in a temporary data folder, which lets a test
 * open the app a second time and see what was remembered.
 */
using Managers;
using SkinBrowser.Permissions;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.Permissions;

/// <summary>
/// The whole app over the desktop's permissions: the question drawn in the window, the focus it takes, the
/// queue moving on when it is answered, and the answers kept in the data folder for the next run.
/// </summary>
[Collection("Scene")]
public sealed class PermissionDialogTests(DemoServer server) : IClassFixture<DemoServer>, IDisposable
{
    private const string Completed = "permission Asking Completed for ";

    /// <summary>
    /// xUnit creates a new instance per test case, so the allow and the deny case start from
    /// separate folders with no answers in them. Within a case the folder outlives the first app.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("skinbrowser-permissions-").FullName;

    /// <summary>
    /// The apps are disposed by their using scopes before this runs, so the folder is no longer in
    /// use by them.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The permissions are built on this app's own files, focus and log: the files carry the
    /// answers to the next run, the focus drives the queue, and the log is what Logged searches.
    /// </summary>
    private AppTestHost Open() => new(server.CatalogueUrl, server.TextureUrl, dataDir: _data,
        services: s => s.Permissions = new DesktopPermissions(s.Files, s.Focus, s.Log));

    private static string Text(AppTestHost app, string name) => app.Host.Find(name).GetComponent<TextElement>()!.Text;

    private static bool Logged(AppTestHost app, string message) => app.Log.Lines.Any(l => l.Message == message);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_storage_question_stands_over_the_welcome_screen_until_answered_and_the_answer_holds_next_run(bool allow)
    {
        using (var app = Open())
        {
            app.WaitForCatalogue();
            // Runs to the end of the loading time, when the welcome screen is up and would
            // otherwise take a tap.
            app.RunTo(app.Controller.WelcomeSequence.StartTime + app.Controller.loadingTime);

            Assert.True(app.Shown("permissionDialog"));
            Assert.Equal("Storage access", Text(app, "permissionTitle"));
            Assert.Equal(PermissionNames.WriteExternalStorage, Text(app, "permissionName"));
            Assert.True(Logged(app, AndroidPermissionHandler.LogPrefix + "focus ....  False   isPermissionTime : True"));

            // Neither the welcome screen's tap anywhere nor Escape gets past the question.
            app.Tap();
            app.Host.PressKey(Key.Escape);
            Assert.True(app.Controller.WelcomeSequence.OnWelcome);
            Assert.True(app.Shown("permissionDialog"));

            // The user switches to another window and back: the question is still up, so the queue waits.
            app.Host.Services.Focus.SetWindowFocus(false);
            app.Host.Frame();
            app.Host.Services.Focus.SetWindowFocus(true);
            app.Host.Frame();
            Assert.True(app.Shown("permissionDialog"));
            Assert.False(Logged(app, Completed + "2"));

            app.Host.Click(allow ? nameof(PermissionPrompt.AllowPermission) : nameof(PermissionPrompt.DenyPermission));
            Assert.False(app.Shown("permissionDialog"));
            // The click closes the dialog at once, but the handler reacts to the returned focus in
            // this frame; the log checks below would come too early without it.
            app.Host.Frame();
            Assert.True(Logged(app, AndroidPermissionHandler.LogPrefix + "focus ....  True   isPermissionTime : True"));
            // Completed for a refusal as well; whether the name is granted is checked separately
            // on the next line.
            Assert.True(Logged(app, Completed + "2"));
            Assert.Equal(allow, app.Host.Services.Permissions.IsGranted(PermissionNames.WriteExternalStorage));

            app.Tap();
            Assert.False(app.Controller.WelcomeSequence.OnWelcome);
        }

        using var again = Open();
        again.Host.Frames(3);
        Assert.Equal(allow, again.Host.Services.Permissions.IsGranted(PermissionNames.WriteExternalStorage));
        Assert.True(Logged(again, Completed + "2"));
        // A stored refusal also counts as settled: the start-up request completes within these
        // three frames without putting the question again.
        Assert.False(again.Shown("permissionDialog"));
    }

    [Fact]
    public void Three_questions_come_one_after_another_location_first_and_a_settled_name_is_passed_over()
    {
        using var app = Open();
        app.Host.Frame();
        // Settles the storage question from start-up first, so that it is already granted when the
        // three names are requested below.
        app.Host.Click(nameof(PermissionPrompt.AllowPermission));
        app.Host.Frame();
        var demo = app.Host.Find(nameof(PermissionDemo)).GetComponent<PermissionDemo>()!;
        app.Log.Clear();

        demo.RequestMultiplePermissions();

        var asked = new List<string>();
        // The count of 5 ends the loop if a question keeps coming back, so a broken queue fails
        // the assertion below and doesn't hang the run.
        while (app.Host.Services.Permissions.Pending is { } pending && asked.Count < 5)
        {
            // The dialog needs a frame to show the pending question before its title is read; the
            // frame after the click lets the queue reach the next name.
            app.Host.Frame();
            asked.Add(Text(app, "permissionTitle"));
            app.Host.Click(pending == PermissionNames.Camera ? nameof(PermissionPrompt.DenyPermission) : nameof(PermissionPrompt.AllowPermission));
            app.Host.Frame();
        }

        // Storage was asked for too but is missing here, because it was granted before the
        // request. The refused camera question didn't stop the request from completing.
        Assert.Equal(["Location access", "Camera access"], asked);
        Assert.True(Logged(app, Completed + "1"));
        Assert.False(app.Shown("permissionDialog"));
        var permissions = app.Host.Services.Permissions;
        Assert.Equal((true, false, true),
            (permissions.IsGranted(PermissionNames.CoarseLocation), permissions.IsGranted(PermissionNames.Camera), permissions.IsGranted(PermissionNames.WriteExternalStorage)));
    }
}
