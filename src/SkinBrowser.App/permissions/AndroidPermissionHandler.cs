using SkinBrowser.Platform;

namespace SkinBrowser.Permissions;

/// <summary>
/// Asks for runtime permissions one at a time. The platform's request returns at once without an answer, so
/// the handler keeps a stack of names and asks the next one each time the app gets its focus back after a
/// question; names already granted are passed over; the caller hears, with its identifier, once no name is left.
/// </summary>
public sealed class AndroidPermissionHandler : Component
{
    /// <summary>Starts both debug lines of the handler.</summary>
    public const string LogPrefix = "[AndroidPermissionHandler] ";

    public static AndroidPermissionHandler? instance;

    /// <summary>
    /// Headless runs only: the permissions their platform denies, as full names separated by commas, or "*" for
    /// every one; any other name is granted. A window asks the user instead.
    /// </summary>
    [Setting]
    public string headlessDeniedPermissions = "";

    private bool _isPermissionRequestAskingProcessOnGoing;
    private Stack<string>? _permissions = new();
    private Delegate? _delegate;
    private int _identifier;

    /// <summary>The receiver of a request's completion.</summary>
    public interface Delegate
    {
        void OnCompleteAskingPermissionRequest(int identifier);
    }

    protected override void OnCreate()
    {
        SingleInstance.TryRegister(ref instance, this);
        ApplyHeadlessAnswers();
    }

    public void RequestSinglePermission(string permission, Delegate completationDelegate, int identifier)
    {
        var single = new Stack<string>();
        single.Push(permission);
        Begin(single, completationDelegate, identifier);
    }

    /// <summary>Asks for the names in pop order; the caller's stack itself is the queue, emptied as it goes.</summary>
    public void RequestMultiplePermission(Stack<string> permissions, Delegate completationDelegate, int identifier) =>
        Begin(permissions, completationDelegate, identifier);

    public bool HasUserPermission(string permission) => Services.Permissions.IsGranted(permission);

    protected override void OnFocus(bool hasFocus)
    {
        Log.Info(LogPrefix + "focus ....  " + hasFocus + "   isPermissionTime : " + _isPermissionRequestAskingProcessOnGoing);
        if (hasFocus && _isPermissionRequestAskingProcessOnGoing)
        {
            ShowPermissionDialog();
        }
    }

    private void Begin(Stack<string> queue, Delegate receiver, int identifier)
    {
        _delegate = receiver;
        _identifier = identifier;
        ClearPermissionStack();
        _isPermissionRequestAskingProcessOnGoing = true;
        _permissions = queue;
        ShowPermissionDialog();
    }

    private void ShowPermissionDialog()
    {
        if (_permissions is null || _permissions.Count == 0)
        {
            CompleteAskingPermission();
            return;
        }
        var permission = _permissions.Pop();
        if (!HasUserPermission(permission))
        {
            Services.Permissions.Request(permission);
        }
        else
        {
            ShowPermissionDialog();
        }
        Log.Info(LogPrefix + "permission " + permission + "  status ;" + HasUserPermission(permission));
    }

    private void CompleteAskingPermission()
    {
        _isPermissionRequestAskingProcessOnGoing = false;
        _delegate?.OnCompleteAskingPermissionRequest(_identifier);
    }

    private void ClearPermissionStack()
    {
        _permissions ??= new Stack<string>();
        _permissions.Clear();
    }

    private void ApplyHeadlessAnswers()
    {
        if (Services.Permissions is not ScriptedPermissions scripted || headlessDeniedPermissions.Trim().Length == 0)
        {
            return;
        }
        foreach (var name in headlessDeniedPermissions.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (name == "*")
            {
                scripted.GrantOthers = false;
            }
            else
            {
                scripted.Denied.Add(name);
            }
        }
    }
}
