using SkinBrowser.Platform;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.Net;

/// <summary>The machine's own ping, started off the main thread and observed by polling.</summary>
public sealed class SystemPingTests
{
    [PingFact]
    public void Loopback_answers_and_an_unknown_host_never_finishes()
    {
        var pings = new SystemPingService();

        var loopback = pings.Start("127.0.0.1");
        Assert.True(Poll.Until(() => loopback.IsDone), "127.0.0.1 did not answer a ping.");

        foreach (var host in new[] { "no-such-host.invalid", "" })
        {
            var ping = (SystemPingService.Operation)pings.Start(host);
            // The attempt is over, and what it left is a ping that never finishes.
            Assert.True(Poll.Until(() => ping.Attempt.IsCompleted), $"The ping of \"{host}\" was not given up on.");
            Assert.False(ping.IsDone);
        }
    }
}
