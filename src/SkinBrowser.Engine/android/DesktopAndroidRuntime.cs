namespace SkinBrowser.Platform.Android;

/// <summary>The desktop's runtime: there are no Android classes to find.</summary>
public sealed class DesktopAndroidRuntime : IAndroidRuntime
{
    public AndroidClass? FindClass(string className) => null;
}
