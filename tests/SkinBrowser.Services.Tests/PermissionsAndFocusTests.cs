/*
 * Checks how window focus and permission dialogs combine into the one focus that components are
 * told about, and how permission answers are queued, stored and reloaded. Host runs a headless app
 * with a single recording component, and Frame advances it by one frame and returns the notices
 * from that frame as text. Focus changes made between two frames reach the component only in the
 * next Frame call, so each test changes something, runs a frame and compares. The permission tests
 * use the host's focus, log and data folder, so a second permissions object over the same data
 * acts as a later run.
 */
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Platform;

/// <summary>The app's focus from the window and the platform's dialogs, and the desktop's permission questions.</summary>
public sealed class PermissionsAndFocusTests : IDisposable
{
    private readonly MachineFolder _disk = new();

    public void Dispose() => _disk.Dispose();

    /// <summary>Writes each focus notice it gets, as "+" for a gain and "-" for a loss.</summary>
    private sealed class FocusRecorder : Component
    {
        public List<string> Notices { get; } = [];

        protected internal override void OnFocus(bool hasFocus) => Notices.Add(hasFocus ? "+" : "-");
    }

    private HeadlessHost Host(out FocusRecorder recorder)
    {
        // The scene callback has to run inside the constructor, because the recorder is copied out
        // right after it. The local is needed since a lambda cannot assign an out parameter.
        FocusRecorder? made = null;
        var host = new HeadlessHost(scene => made = scene.CreateObject("focus").AddComponent<FocusRecorder>(), new HeadlessHostOptions { DataDir = _disk.Folder("data") });
        recorder = made!;
        return host;
    }

    private static string Frame(HeadlessHost host, FocusRecorder recorder)
    {
        // Clearing first means the returned text covers this frame alone.
        recorder.Notices.Clear();
        host.Frame();
        return string.Concat(recorder.Notices);
    }

    [Fact]
    public void The_window_and_a_dialog_each_take_the_focus_and_only_changes_are_told_once_a_frame()
    {
        using var host = Host(out var recorder);
        var focus = host.Services.Focus;
        // Starting with the focus is not a change, so the first frame brings no notice.
        Assert.Equal("", Frame(host, recorder));

        focus.SetDialogUp(true);
        Assert.Equal("-", Frame(host, recorder));
        // The user leaves the window and comes back while the dialog is up: the dialog still holds the focus.
        focus.SetWindowFocus(false);
        Assert.Equal("", Frame(host, recorder));
        focus.SetWindowFocus(true);
        Assert.Equal("", Frame(host, recorder));
        focus.SetDialogUp(false);
        Assert.Equal("+", Frame(host, recorder));

        // A dialog answered while the window is away gives the focus back only with the window.
        focus.SetDialogUp(true);
        focus.SetWindowFocus(false);
        // The dialog and the window both took the focus within this frame, yet it was lost only
        // once, so there is one notice.
        Assert.Equal("-", Frame(host, recorder));
        focus.SetDialogUp(false);
        Assert.Equal("", Frame(host, recorder));
        focus.SetWindowFocus(true);
        Assert.Equal("+", Frame(host, recorder));
        Assert.True(focus.HasFocus);
    }

    [Fact]
    public void A_question_settled_at_once_or_a_dialog_gone_within_the_frame_reads_as_a_loss_and_a_gain()
    {
        using var host = Host(out var recorder);
        var focus = host.Services.Focus;

        focus.Blink();
        // A blink leaves the focus where it was but still tells of a loss and a gain, both in the
        // next frame; the frame after that is quiet.
        Assert.Equal("-+", Frame(host, recorder));
        Assert.Equal("", Frame(host, recorder));

        focus.SetDialogUp(true);
        // Up and down before any frame ends in the state it began with, so comparing states once a
        // frame would miss it.
        focus.SetDialogUp(false);
        Assert.Equal("-+", Frame(host, recorder));

        // While the focus is already away there is nothing to flash.
        focus.SetWindowFocus(false);
        Assert.Equal("-", Frame(host, recorder));
        focus.Blink();
        Assert.Equal("", Frame(host, recorder));
    }

    [Fact]
    public void Questions_wait_their_turn_hold_the_focus_until_the_last_is_answered_and_are_remembered()
    {
        using var host = Host(out var recorder);
        var data = new DataFiles(host.DataDir);
        var permissions = new DesktopPermissions(data, host.Services.Focus, host.Log);

        permissions.Request(PermissionNames.Camera);
        permissions.Request(PermissionNames.CoarseLocation);
        // Asking again for a permission that is already waiting adds no second question: two
        // answers below are enough to empty the queue.
        permissions.Request(PermissionNames.Camera);
        Assert.Equal(PermissionNames.Camera, permissions.Pending);
        Assert.Equal("-", Frame(host, recorder));

        permissions.Answer(false);
        Assert.Equal(PermissionNames.CoarseLocation, permissions.Pending);
        // The next question takes over at once, so the focus stays away between the two and
        // nothing is told.
        Assert.Equal("", Frame(host, recorder));
        permissions.Answer(true);
        Assert.Null(permissions.Pending);
        Assert.Equal("+", Frame(host, recorder));
        Assert.False(permissions.IsGranted(PermissionNames.Camera));
        Assert.True(permissions.IsGranted(PermissionNames.CoarseLocation));
        // A permission that was never asked for reads as not granted.
        Assert.False(permissions.IsGranted(PermissionNames.WriteExternalStorage));

        // Another run finds both answers and asks neither again; a settled request flashes the focus.
        var again = new DesktopPermissions(data, host.Services.Focus, host.Log);
        Assert.True(again.IsGranted(PermissionNames.CoarseLocation));
        again.Request(PermissionNames.Camera);
        Assert.Null(again.Pending);
        Assert.Equal("-+", Frame(host, recorder));
        // With no question pending, an answer has nothing to apply to, and the stored refusal of
        // the camera stands.
        again.Answer(true);
        Assert.False(again.IsGranted(PermissionNames.Camera));
    }

    /// <summary>
    /// Broken JSON, a list, a value of the wrong type, a bare null and zero bytes all count as
    /// damage, even where the text is valid JSON.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[true]")]
    [InlineData("{\"android.permission.CAMERA\": \"yes\"}")]
    [InlineData("null")]
    [InlineData("\0\0\0\0")]
    public void Damaged_answers_are_set_aside_and_reported_and_every_permission_is_asked_again(string content)
    {
        using var host = Host(out _);
        var data = new DataFiles(host.DataDir);
        data.WriteAllText(DesktopPermissions.AnswersFileName, content);

        var permissions = new DesktopPermissions(data, host.Services.Focus, host.Log);

        Assert.False(permissions.IsGranted(PermissionNames.Camera));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(DesktopPermissions.AnswersFileName, StringComparison.Ordinal));
        // The damaged text is moved aside unchanged, not copied, so the usual name is free again.
        Assert.Equal(content, data.ReadAllText(DesktopPermissions.AnswersFileName + ".damaged"));
        Assert.False(data.Exists(DesktopPermissions.AnswersFileName));
        permissions.Request(PermissionNames.Camera);
        Assert.Equal(PermissionNames.Camera, permissions.Pending);
    }

    /// <summary>
    /// In both cases something holds the file's name but cannot be read as a file: a link to a
    /// target that is never made, or a folder.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_folder_or_a_dangling_link_in_place_of_the_answers_is_named_in_the_log(bool link)
    {
        using var host = Host(out _);
        var data = new DataFiles(host.DataDir);
        var path = data.Resolve(DesktopPermissions.AnswersFileName);
        if (link)
        {
            File.CreateSymbolicLink(path, Path.Combine(host.DataDir, "nowhere.json"));
        }
        else
        {
            Directory.CreateDirectory(path);
        }

        var permissions = new DesktopPermissions(data, host.Services.Focus, host.Log);

        Assert.False(permissions.IsGranted(PermissionNames.Camera));
        // Exactly one line, although the permissions object was both made and asked.
        var line = Assert.Single(host.Log.Lines).Message;
        // The reason in brackets differs between a link and a folder, so only the text around it
        // is compared.
        Assert.StartsWith($"The permission answers in {path} cannot be read (", line, StringComparison.Ordinal);
        Assert.EndsWith("; every permission is asked again.", line, StringComparison.Ordinal);
    }
}
