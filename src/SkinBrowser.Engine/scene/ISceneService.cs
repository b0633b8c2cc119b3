namespace SkinBrowser.Platform;

/// <summary>
/// A platform service that draws in the app's window (an ad, a share sheet): the engine hands it the scene when
/// it is made, and ends it before the scene is taken down, so that whatever it shows can still report how it
/// ended to the components that asked for it.
/// </summary>
public interface ISceneService
{
    void Attach(Scene scene);

    void Shutdown();
}
