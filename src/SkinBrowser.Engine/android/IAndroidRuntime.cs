namespace SkinBrowser.Platform.Android;

/// <summary>What answers the bridge: Android's runtime on a phone, nothing on the desktop.</summary>
public interface IAndroidRuntime
{
    AndroidClass? FindClass(string className);
}
