/*
 * Polls real pings against a wall-clock limit, with loopback as the case that must finish.
 */
using System.Diagnostics;
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Net;

/// <summary>The machine's own ping, started off the main thread and observed by polling.</summary>
public sealed class SystemPingTests
{
    private static bool Finishes(IPingOperation ping, double seconds)
    {
        var watch = Stopwatch.StartNew();
        using var pause = new ManualResetEventSlim(false);
        while (!ping.IsDone && watch.Elapsed.TotalSeconds < seconds)
        {
            pause.Wait(10);
        }
        // IsDone is read once more, so a ping that finishes just as the time runs out still
        // counts.
        return ping.IsDone;
    }

    [PingFact]
    public void Loopback_answers_and_an_unknown_host_never_finishes()
    {
        var pings = new SystemPingService();

        var loopback = pings.Start("127.0.0.1");
        Assert.True(Finishes(loopback, 5), "127.0.0.1 did not answer a ping.");

        // The invalid top-level domain is reserved and never resolves, so this ping has no host to
        // answer it.
        Assert.False(Finishes(pings.Start("no-such-host.invalid"), 1));
        Assert.False(Finishes(pings.Start(""), 0.2));
    }
}
