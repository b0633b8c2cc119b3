namespace SkinBrowser.Platform;

/// <summary>
/// Where the engine was calling into a component when it threw: the phase that
/// <see cref="Scene.ReportFailure"/> names in its error line.
/// </summary>
internal enum ComponentPhase
{
    Creation,
    Activation,
    Start,
    Frame,
    Timer,
    Task,
    ButtonHandler,
    Submit,
    Press,
    Focus,
    Pause,
    Deactivation,
    Destruction,
    /// <summary>A subscriber to one of the component's own events (a player's prepared notice, an ad's close).</summary>
    EventHandler,
}
