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

/// <summary>What answers the bridge: Android's runtime on a phone, nothing on the desktop.</summary>
public interface IAndroidRuntime
{
    AndroidClass? FindClass(string className);
}

/// <summary>A handle on an Android class.</summary>
public abstract class AndroidClass
{
    /// <summary>The object held in a static field, or none.</summary>
    public abstract AndroidObject? GetStatic(string field);

    /// <summary>Calls a static method; returns an <see cref="AndroidObject"/>, a bool, a number, a text or none.</summary>
    public abstract object? CallStatic(string method, params object?[] arguments);
}

/// <summary>A handle on an Android object.</summary>
public abstract class AndroidObject
{
    /// <summary>Calls a method; returns an <see cref="AndroidObject"/>, a bool, a number, a text or none.</summary>
    public abstract object? Call(string method, params object?[] arguments);

    public AndroidObject? CallObject(string method, params object?[] arguments) => Call(method, arguments) as AndroidObject;

    public bool CallBool(string method, params object?[] arguments) => Call(method, arguments) is true;
}

/// <summary>The desktop's runtime: there are no Android classes to find.</summary>
public sealed class DesktopAndroidRuntime : IAndroidRuntime
{
    public AndroidClass? FindClass(string className) => null;
}
