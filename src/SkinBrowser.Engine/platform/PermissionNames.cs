namespace SkinBrowser.Platform;

/// <summary>The full names of the runtime permissions the app asks for.</summary>
public static class PermissionNames
{
    public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string Camera = "android.permission.CAMERA";
    public const string CoarseLocation = "android.permission.ACCESS_COARSE_LOCATION";
}
