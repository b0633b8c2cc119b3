namespace SkinBrowser.Platform.Android;

/// <summary>A handle on an Android class.</summary>
public abstract class AndroidClass
{
    /// <summary>The object held in a static field, or none.</summary>
    public abstract AndroidObject? GetStatic(string field);

    /// <summary>Calls a static method; returns an <see cref="AndroidObject"/>, a bool, a number, a text or none.</summary>
    public abstract object? CallStatic(string method, params object?[] arguments);
}
