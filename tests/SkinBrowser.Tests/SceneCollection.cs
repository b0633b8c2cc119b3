namespace SkinBrowser.Tests;

/// <summary>Scene tests share the app's static instances, so they never run side by side.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection;
