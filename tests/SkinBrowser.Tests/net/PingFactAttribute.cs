using System.Net.NetworkInformation;

namespace SkinBrowser.Tests.Net;

/// <summary>
/// A test that needs this machine to ping its own loopback address: reported as skipped, with the reason,
/// where it cannot (no permission for ICMP sockets and no ping program, or a sandbox that drops ICMP).
/// </summary>
public sealed class PingFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Problem = new(Probe);

    public PingFactAttribute()
    {
        if (Problem.Value is { } reason)
        {
            Skip = reason;
        }
    }

    private static string? Probe()
    {
        try
        {
            using var ping = new Ping();
            var reply = ping.Send("127.0.0.1", 2000);
            return reply.Status == IPStatus.Success ? null : $"This machine cannot ping 127.0.0.1: {reply.Status}.";
        }
        catch (Exception e) when (e is PingException or PlatformNotSupportedException or UnauthorizedAccessException or InvalidOperationException)
        {
            return $"This machine cannot ping 127.0.0.1: {e.GetBaseException().Message}";
        }
    }
}
