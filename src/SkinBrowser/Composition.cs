using Managers;
using SkinBrowser.Platform;

namespace SkinBrowser;

/// <summary>What the executable puts together, for the hosts that build the same app: Program, tests, benchmarks.</summary>
public static class Composition
{
    /// <summary>Every component whose fields are settings: the app's, the desktop services' and the engine's.</summary>
    public static IEnumerable<Type> SettingTypes() =>
        ComponentSettings.ComponentTypesOf(typeof(SceneManager).Assembly, typeof(DesktopServices).Assembly);

    /// <summary>
    /// Compiles, in the background, the code that the frame loop runs: the app's, the engine's and the window's,
    /// so that a screen's first frame does not wait for the JIT. Started once the first frame is drawn, so that
    /// it does not hold up the start.
    /// </summary>
    public static void WarmUpFrameCode() =>
        MethodWarmUp.Start(typeof(SceneManager).Assembly, typeof(Engine).Assembly, typeof(SkinBrowser.Platform.Desktop.RaylibBackend).Assembly);
}
