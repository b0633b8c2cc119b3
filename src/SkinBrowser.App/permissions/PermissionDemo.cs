/*
 * Passes permission names to the registered AndroidPermissionHandler, with this component as
 * receiver and an identifier that comes back on completion. The handler must have registered
 * itself before a request is made; otherwise an error is logged and no completion follows. It
 * holds one queue and one receiver, so a new request replaces one still under way.
 */
using SkinBrowser.Platform;

namespace SkinBrowser.Permissions;

/// <summary>
/// The app's client of the permission queue: at start it asks for the storage permission that the export into
/// the game's skin file needs; it also offers the camera, coarse location and all three together.
/// </summary>
public sealed class PermissionDemo : Component, AndroidPermissionHandler.Delegate
{
    public const int _IDENTIFIER_MULTIPLE_PERMISSION = 1;
    public const int _IDENTIFIER_PERMISSION_STORAGE = 2;
    public const int _IDENTIFIER_PERMISSION_CAMERA = 3;
    public const int _IDENTIFIER_PERMISSION_LOCATION = 4;

    protected override void OnStart() => RequestStoragePermission();

    public void RequestStoragePermission() => Single(PermissionNames.WriteExternalStorage, _IDENTIFIER_PERMISSION_STORAGE);

    public void RequestCameraPermission() => Single(PermissionNames.Camera, _IDENTIFIER_PERMISSION_CAMERA);

    public void RequestLocationPermission() => Single(PermissionNames.CoarseLocation, _IDENTIFIER_PERMISSION_LOCATION);

    public void RequestMultiplePermissions()
    {
        var handler = Handler();
        if (handler is null)
        {
            return;
        }
        // Popped last in, first out: coarse location is asked first, then camera, then storage.
        // The handler empties this stack and clears its previous one on each request, so every
        // call needs a new stack.
        var permissions = new Stack<string>();
        permissions.Push(PermissionNames.WriteExternalStorage);
        permissions.Push(PermissionNames.Camera);
        permissions.Push(PermissionNames.CoarseLocation);
        handler.RequestMultiplePermission(permissions, this, _IDENTIFIER_MULTIPLE_PERMISSION);
    }

    /// <summary>
    /// Means only that no name is left to ask, not that any was granted; when all are granted
    /// already, it runs before the request call returns.
    /// </summary>
    public void OnCompleteAskingPermissionRequest(int identifier) =>
        Log.Info("permission Asking Completed for " + identifier.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Single(string permission, int identifier) => Handler()?.RequestSinglePermission(permission, this, identifier);

    private AndroidPermissionHandler? Handler()
    {
        var handler = AndroidPermissionHandler.instance;
        if (SingleInstance.IsLive(handler))
        {
            return handler;
        }
        Log.Error("No permission handler to ask.");
        return null;
    }
}
