/*
 * Drives AndroidPermissionHandler through whole requests and compares the exact order of its log
 * lines, its receiver's completions and the names put to the platform. A request takes names off a
 * stack: a granted one is passed over within the same call, any other is asked, and the queue
 * moves on when the app's focus comes back. The tests play that return with LeaveAndComeBack and
 * collect what happened with TakeLines. Since a status line is written after the work it triggers,
 * the lines of a run of granted names come out in reverse.
 */
using SkinBrowser.Permissions;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Permissions;

/// <summary>
/// The permission queue over a scripted platform that answers from a list and shows no dialog of its own: the
/// test plays the user, granting names while their question is "up" and leaving and coming back to the app.
/// </summary>
[Collection("Scene")]
public sealed class AndroidPermissionHandlerTests : IDisposable
{
    private const string Prefix = AndroidPermissionHandler.LogPrefix;
    private const string A = "android.permission.A";
    private const string B = "android.permission.B";
    private const string C = "android.permission.C";

    private readonly HeadlessHost _host;
    private readonly ScriptedPermissions _platform;
    private readonly Receiver _receiver;

    public AndroidPermissionHandlerTests()
    {
        _host = DesktopHost.New(scene =>
        {
            var managers = scene.CreateObject("managers");
            scene.CreateObject(nameof(AndroidPermissionHandler), managers).AddComponent<AndroidPermissionHandler>();
        }, new HeadlessHostOptions
        {
            Configure = (services, _) => services.Permissions = new ScriptedPermissions(services.Focus) { GrantOthers = false, SettleAtOnce = false },
        });
        _platform = (ScriptedPermissions)_host.Services.Permissions;
        _receiver = new Receiver(_host.Log);
        _host.Frame();
        // Drops what the start-up wrote, so a test's first TakeLines holds its own lines alone.
        _host.Log.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read afresh from the static instance. That is shared by the whole process; test classes in
    /// the same xUnit collection don't run in parallel, so they don't replace it under each other.
    /// </summary>
    private static AndroidPermissionHandler Handler => AndroidPermissionHandler.instance!;

    /// <summary>A caller of the queue: its completions go into the same log as the handler's lines, so their order shows.</summary>
    private sealed class Receiver(DebugLog log) : AndroidPermissionHandler.Delegate
    {
        public void OnCompleteAskingPermissionRequest(int identifier) => log.Info("completed " + identifier);
    }

    /// <summary>
    /// Reads and empties the log, so a later check in the same test sees just what came after this
    /// call.
    /// </summary>
    private string[] TakeLines()
    {
        var lines = _host.Log.Lines.Select(l => l.Message).ToArray();
        _host.Log.Clear();
        return lines;
    }

    /// <summary>The user leaves the app and comes back, as they do when a system dialog closes.</summary>
    private void LeaveAndComeBack()
    {
        _host.Services.Focus.SetWindowFocus(false);
        // A frame follows both changes, and the tests expect one focus line for the loss and one
        // for the return.
        _host.Frame();
        _host.Services.Focus.SetWindowFocus(true);
        _host.Frame();
    }

    /// <summary>
    /// The last name given ends on top and is therefore asked first: Stack(A, B, C) asks C, then B,
    /// then A.
    /// </summary>
    private static Stack<string> Stack(params string[] pushed)
    {
        var stack = new Stack<string>();
        foreach (var name in pushed)
        {
            stack.Push(name);
        }
        return stack;
    }

    /// <summary>
    /// The spacing and the semicolon are part of the expected text and have to match the handler's
    /// line character for character.
    /// </summary>
    private static string Status(string name, bool granted) => Prefix + "permission " + name + "  status ;" + (granted ? "True" : "False");

    /// <summary>
    /// The second value says whether a request is still under way when the focus changes.
    /// </summary>
    private static string Focus(bool focus, bool ongoing) => Prefix + "focus ....  " + (focus ? "True" : "False") + "   isPermissionTime : " + (ongoing ? "True" : "False");

    [Fact]
    public void A_single_granted_name_completes_inside_the_request_and_then_writes_its_status()
    {
        _platform.Granted.Add(A);

        Handler.RequestSinglePermission(A, _receiver, 7);

        // No frame has run, so the completion came from inside the request, and the receiver is
        // told before the status line is written.
        Assert.Equal(["completed 7", Status(A, true)], TakeLines());
        Assert.Empty(_platform.Requested);
        Assert.True(Handler.HasUserPermission(A));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_granted_name_is_passed_over_at_once_and_the_next_waits_for_the_focus_to_come_back(bool lastGranted)
    {
        _platform.Granted.Add(C);
        if (lastGranted)
        {
            _platform.Granted.Add(A);
        }

        // Pushed A, B, C: C is asked first.
        Handler.RequestMultiplePermission(Stack(A, B, C), _receiver, 5);

        Assert.Equal([B], _platform.Requested);
        // C was looked at first but its line comes last: being granted, it led straight on to B,
        // whose line was written before the call returned to C.
        Assert.Equal([Status(B, false), Status(C, true)], TakeLines());

        _platform.Granted.Add(B);
        LeaveAndComeBack();

        if (lastGranted)
        {
            // A granted last name is never asked; finding it granted finishes the request in the
            // same frame as the focus return.
            Assert.Equal([Focus(false, true), Focus(true, true), "completed 5", Status(A, true)], TakeLines());
            Assert.Equal([B], _platform.Requested);
            return;
        }
        Assert.Equal([Focus(false, true), Focus(true, true), Status(A, false)], TakeLines());
        Assert.Equal([B, A], _platform.Requested);

        LeaveAndComeBack();

        // A was never granted, yet the request completes: an answer of no moves the queue on just
        // like a yes.
        Assert.Equal([Focus(false, true), Focus(true, true), "completed 5"], TakeLines());
        LeaveAndComeBack();
        // The request is over, so a further focus change reports False and completes nothing a
        // second time.
        Assert.Equal([Focus(false, false), Focus(true, false)], TakeLines());
    }

    [Fact]
    public void All_three_granted_tell_the_receiver_first_then_write_storage_camera_location()
    {
        _platform.GrantOthers = true;
        var demo = _host.Scene.CreateObject("demo").AddComponent<PermissionDemo>();
        _host.Log.Clear();

        // Called before a frame has run since the demo was added, so no request from its start
        // mixes in. With everything granted the three names are passed over in one nested call:
        // location is looked at first and its status is written last.
        demo.RequestMultiplePermissions();

        Assert.Equal(
        [
            "permission Asking Completed for 1",
            Status(PermissionNames.WriteExternalStorage, true),
            Status(PermissionNames.Camera, true),
            Status(PermissionNames.CoarseLocation, true),
        ], TakeLines());
    }

    [Fact]
    public void The_demo_asks_location_first_then_the_camera_then_storage_with_its_identifiers()
    {
        var demo = _host.Scene.CreateObject("demo").AddComponent<PermissionDemo>();
        // Its start asks for storage, with identifier 2.
        _host.Frame();
        Assert.Equal([PermissionNames.WriteExternalStorage], _platform.Requested);
        LeaveAndComeBack();
        Assert.Contains("permission Asking Completed for 2", TakeLines());

        _platform.Requested.Clear();
        demo.RequestMultiplePermissions();
        // One return for each of the three open questions.
        LeaveAndComeBack();
        LeaveAndComeBack();
        LeaveAndComeBack();
        Assert.Equal([PermissionNames.CoarseLocation, PermissionNames.Camera, PermissionNames.WriteExternalStorage], _platform.Requested);
        Assert.Contains("permission Asking Completed for 1", TakeLines());

        // The two single requests differ in name and identifier alone, so they share one round of
        // ask, return and check.
        foreach (var (ask, name, identifier) in new (Action, string, int)[]
        {
            (demo.RequestCameraPermission, PermissionNames.Camera, 3),
            (demo.RequestLocationPermission, PermissionNames.CoarseLocation, 4),
        })
        {
            _platform.Requested.Clear();
            ask();
            LeaveAndComeBack();
            Assert.Equal([name], _platform.Requested);
            Assert.Contains("permission Asking Completed for " + identifier, TakeLines());
        }
    }

    [Fact]
    public void A_focus_change_while_idle_writes_its_line_and_asks_nothing()
    {
        LeaveAndComeBack();

        Assert.Equal([Focus(false, false), Focus(true, false)], TakeLines());
        Assert.Empty(_platform.Requested);
    }

    [Fact]
    public void A_second_request_drops_what_was_left_of_the_first_which_never_completes()
    {
        Handler.RequestMultiplePermission(Stack(A, B), _receiver, 1);
        Assert.Equal([B], _platform.Requested);

        // B's question is still open when this request comes. C is asked at once, and A, left in
        // the first stack, is dropped.
        Handler.RequestSinglePermission(C, _receiver, 2);
        Assert.Equal([B, C], _platform.Requested);
        LeaveAndComeBack();
        LeaveAndComeBack();

        var lines = TakeLines();
        // The first return completes request 2; the second finds the queue idle. Identifier 1
        // never appears, so a caller can't count on a completion once another request has been
        // made.
        Assert.Equal(["completed 2"], lines.Where(l => l.StartsWith("completed", StringComparison.Ordinal)));
        Assert.Equal([B, C], _platform.Requested);
    }

    [Fact]
    public void An_empty_stack_completes_inside_the_request_without_a_line()
    {
        var empty = new Stack<string>();

        Handler.RequestMultiplePermission(empty, _receiver, 9);

        // With nothing to ask, the receiver is told before the call returns, and the focus lines
        // below show that no request stays open.
        Assert.Equal(["completed 9"], TakeLines());
        LeaveAndComeBack();
        Assert.Equal([Focus(false, false), Focus(true, false)], TakeLines());
    }

    [Fact]
    public void The_callers_stack_is_the_queue_and_is_emptied_as_names_are_asked()
    {
        var stack = Stack(A, B);

        Handler.RequestMultiplePermission(stack, _receiver, 3);

        // B has been taken off the caller's own stack although its question is still open. A
        // caller that wants to keep its names must pass a copy.
        Assert.Equal([A], stack);
        LeaveAndComeBack();
        Assert.Empty(stack);
    }

    [Fact]
    public void A_second_handler_is_neither_registered_nor_destroyed()
    {
        var first = Handler;

        var second = _host.Scene.CreateObject("another").AddComponent<AndroidPermissionHandler>();

        // The first handler stays the registered one, and the second lives on as an ordinary
        // component, unlike a manager that removes its duplicates.
        Assert.Same(first, AndroidPermissionHandler.instance);
        Assert.False(second.IsDestroyed);
    }
}
