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
}
