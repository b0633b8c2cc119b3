namespace SkinBrowser.Platform.Headless;

/// <summary>No window: input comes from scripts and tests, nothing is drawn, and the clock steps at 60 Hz.</summary>
public sealed class HeadlessBackend : IBackend
{
    public bool HasWindow => false;

    public bool CloseRequested => false;

    public int LiveTextures => 0;

    public void RequestFront()
    {
    }

    public void PollInput(EngineServices services, float canvasScale)
    {
    }

    public void Draw(Scene scene)
    {
    }

    public PixelImage? CaptureScreen() => null;

    // Headless runs have no GPU to draw the figure with; callers tell the user the picture is not available here.
    public PixelImage? CapturePicture(UI.Viewport3D viewport, int size) => null;

    public void Dispose()
    {
    }
}
