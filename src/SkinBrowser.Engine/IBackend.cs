using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform;

/// <summary>What draws the scene and reads the user: a window, or nothing in headless runs.</summary>
public interface IBackend : IPictureCapture, IDisposable
{
    bool HasWindow { get; }

    /// <summary>True once the user has asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// Asks for the window to be brought to the front (restored if minimised, raised, focused) at the next frame.
    /// Any thread may ask; without a window it does nothing.
    /// </summary>
    void RequestFront();

    /// <summary>Live GPU textures (0 without a window).</summary>
    int LiveTextures { get; }

    /// <summary>Reads the window's size and the user's input for this frame into <paramref name="services"/>.</summary>
    void PollInput(EngineServices services, float canvasScale);

    void Draw(Scene scene);

    /// <summary>What the window shows, read back from the screen; none without a window.</summary>
    PixelImage? CaptureScreen();
}
