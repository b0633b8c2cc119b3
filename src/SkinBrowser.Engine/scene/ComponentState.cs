namespace SkinBrowser.Platform;

/// <summary>
/// Where a component is in its life; it only moves forward. Whether it is active is separate
/// (<see cref="Component.IsActive"/>): an object can be switched off and on in any state but the last, and each
/// switch is notified once.
/// </summary>
internal enum ComponentState
{
    /// <summary>Added, but its creation has not run: the scene is still being built, or it was added this frame.</summary>
    New,

    /// <summary>Its creation has run; its start runs before its first frame step while it is active.</summary>
    Created,

    /// <summary>Its start has run; it takes per-frame steps while active.</summary>
    Started,

    /// <summary>Its object was destroyed: no more steps, timers or tasks; a reference to it counts as none.</summary>
    Destroyed,
}
