using System.Net.NetworkInformation;

namespace SkinBrowser.Platform;

/// <summary>One ping in flight, observed from the main thread.</summary>
public interface IPingOperation
{
    /// <summary>True once the host has answered. A ping that fails or gets no answer never finishes.</summary>
    bool IsDone { get; }
}

/// <summary>Starts pings without waiting for them.</summary>
public interface IPingService
{
    IPingOperation Start(string host);
}

/// <summary>The machine's ping, run off the main thread.</summary>
public sealed class SystemPingService : IPingService
{
    public const int TimeoutMilliseconds = 5000;

    public IPingOperation Start(string host)
    {
        var operation = new Operation();
        _ = Task.Run(() => operation.RunAsync(host));
        return operation;
    }

    private sealed class Operation : IPingOperation
    {
        private int _done;

        public bool IsDone => Volatile.Read(ref _done) == 1;

        public async Task RunAsync(string host)
        {
            try
            {
                using var ping = new Ping();
                var reply = await ping.SendPingAsync(host, TimeoutMilliseconds).ConfigureAwait(false);
                if (reply.Status == IPStatus.Success)
                {
                    Volatile.Write(ref _done, 1);
                }
            }
            catch (Exception e) when (e is PingException or ArgumentException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                // An unknown or unreachable host is a ping that never finishes.
            }
        }
    }
}

/// <summary>The machine's network as the connectivity code sees it; tests put their own reachability and ping here.</summary>
public static class PlatformNetwork
{
    public static InterfaceReachability Interfaces { get; } = new();

    public static IReachabilitySource Reachability { get; set; } = Interfaces;

    public static IPingService Ping { get; set; } = new SystemPingService();

    /// <summary>Puts the machine's own reachability and ping back.</summary>
    public static void UseSystem()
    {
        Reachability = Interfaces;
        Ping = new SystemPingService();
    }
}
