using Managers;
using SkinBrowser.Platform;

namespace SkinBrowser;

/// <summary>What the executable puts together, for the hosts that build the same app: Program, tests, benchmarks.</summary>
public static class Composition
{
    /// <summary>Every component whose fields are settings: the app's, the desktop services' and the engine's.</summary>
    public static IEnumerable<Type> SettingTypes() =>
        ComponentSettings.ComponentTypesOf(typeof(SceneManager).Assembly, typeof(DesktopServices).Assembly);
}
