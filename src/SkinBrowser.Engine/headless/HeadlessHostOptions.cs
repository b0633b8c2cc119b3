using System.Numerics;

namespace SkinBrowser.Platform.Headless;

public sealed class HeadlessHostOptions
{
    /// <summary>Where app data goes; a fresh temporary folder (removed on dispose) when none.</summary>
    public string? DataDir { get; set; }

    public DebugLog? Log { get; set; }

    /// <summary>Console for the log when no log is given; none keeps it silent.</summary>
    public TextWriter? Console { get; set; }

    public ComponentSettings? Settings { get; set; }

    /// <summary>Seed of the random source, so runs repeat.</summary>
    public int Seed { get; set; } = 12345;

    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Another backend (a window) in place of the headless one.</summary>
    public IBackend? Backend { get; set; }

    /// <summary>Last say over the services before the scene loads (data folder given).</summary>
    /// <summary>
    /// Gives the services the phone services that the engine has no stand-in for (ads, share sheet, video,
    /// push), once the data folder is set and before <see cref="Configure"/>; app hosts install the desktop's.
    /// </summary>
    public Action<EngineServices>? Platform { get; set; }

    public Action<EngineServices, string>? Configure { get; set; }

    /// <summary>Load the scene at once (the default); a test that must act between the host's making and the load starts it itself.</summary>
    public bool Start { get; set; } = true;
}
