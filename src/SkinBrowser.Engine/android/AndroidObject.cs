namespace SkinBrowser.Platform.Android;

/// <summary>A handle on an Android object.</summary>
public abstract class AndroidObject
{
    /// <summary>Calls a method; returns an <see cref="AndroidObject"/>, a bool, a number, a text or none.</summary>
    public abstract object? Call(string method, params object?[] arguments);

    public AndroidObject? CallObject(string method, params object?[] arguments) => Call(method, arguments) as AndroidObject;

    public bool CallBool(string method, params object?[] arguments) => Call(method, arguments) is true;
}
