namespace SkinBrowser.Platform;

internal enum ComponentState
{
    /// <summary>Added while the scene is being built; created once the build is complete.</summary>
    New,
    Created,
    Started,
    Destroyed,
}
