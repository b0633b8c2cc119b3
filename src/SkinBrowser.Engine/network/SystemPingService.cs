using System.Net.NetworkInformation;

namespace SkinBrowser.Platform;

/// <summary>The machine's ping, run off the main thread.</summary>
public sealed class SystemPingService : IPingService
{
    public const int TimeoutMilliseconds = 5000;

    public IPingOperation Start(string host)
    {
        var operation = new Operation();
        operation.Attempt = Task.Run(() => operation.RunAsync(host));
        return operation;
    }

    internal sealed class Operation : IPingOperation
    {
        private int _done;

        public bool IsDone => Volatile.Read(ref _done) == 1;

        /// <summary>Ends when the ping has been answered or given up on; one that was given up on never finishes.</summary>
        internal Task Attempt { get; set; } = Task.CompletedTask;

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
