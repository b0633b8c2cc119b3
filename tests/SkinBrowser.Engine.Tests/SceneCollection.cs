namespace SkinBrowser.Tests;

/// <summary>Scene tests share the process (its console and its window-free frame loop), so they never run side by side.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection;
