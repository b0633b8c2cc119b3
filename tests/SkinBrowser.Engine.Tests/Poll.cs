using System.Diagnostics;

namespace SkinBrowser.Tests.Platform;

/// <summary>
/// Waits for what another thread or process brings about: the condition is polled until it holds. The limit only
/// keeps a broken build from hanging the run; a passing test never reaches it.
/// </summary>
internal static class Poll
{
    public static bool Until(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            Thread.Sleep(5);
        }
        return true;
    }
}
