using System.Diagnostics;

namespace SkinBrowser.Tests.Platform;

/// <summary>
/// Waits for what another thread or process brings about: the condition is polled until it holds. The limit only
/// keeps a broken build from hanging the run; a passing test never reaches it.
/// </summary>
internal static class Poll
{
    private const double Patience = 30;
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(5);

    public static bool Until(Func<bool> condition, double seconds = Patience)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            Thread.Sleep(Interval);
        }
        return true;
    }

    /// <summary><see cref="Until"/> for an asynchronous test, whose thread is not held while it waits.</summary>
    public static async Task<bool> UntilAsync(Func<bool> condition, double seconds = Patience)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            await Task.Delay(Interval);
        }
        return true;
    }
}
