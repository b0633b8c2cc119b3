namespace SkinBrowser.Platform.Desktop;

/// <summary>How the window opens. The defaults are the phone-shaped portrait window.</summary>
public sealed class RaylibBackendOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The smallest the user may make the window.</summary>
    public int MinWidth { get; init; } = 360;

    public int MinHeight { get; init; } = 600;

    public string Title { get; init; } = "Skin Browser";

    /// <summary>The folder that holds <c>fonts/</c>; by default the one copied beside the executable.</summary>
    public string AssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Frames per second the window paces itself to; 0 runs unpaced (scripted runs with --fast).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Where a missing font or shader is reported; silent when none.</summary>
    public DebugLog? Log { get; init; }
}
