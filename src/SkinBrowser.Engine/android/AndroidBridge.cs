namespace SkinBrowser.Platform.Android;

/// <summary>
/// The app's way into Android's own classes: class handles, static calls and fields, object calls, and the
/// host activity. The desktop has no Android classes, so every lookup there finds none.
/// </summary>
public sealed class AndroidBridge(IAndroidRuntime runtime)
{
    /// <summary>The host player class whose static field holds the running activity.</summary>
    public const string HostPlayerClass = "org.skinbrowser.host.HostPlayer";
    public const string CurrentActivityField = "currentActivity";

    /// <summary>A handle on the class, or none when the platform has no such class.</summary>
    public AndroidClass? FindClass(string className) => runtime.FindClass(className);

    /// <summary>The activity that hosts the app, or none off Android.</summary>
    public AndroidObject? HostActivity => FindClass(HostPlayerClass)?.GetStatic(CurrentActivityField);
}
