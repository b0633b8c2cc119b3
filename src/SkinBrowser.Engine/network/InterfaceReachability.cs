using System.Net.NetworkInformation;

namespace SkinBrowser.Platform;

/// <summary>
/// The reachability state from the network interfaces: a local area network when any interface other than
/// loopback and tunnels is up, none otherwise. A desktop has no carrier data network.
/// </summary>
public sealed class InterfaceReachability : IReachabilitySource
{
    /// <summary>When the servers that matter run on this machine, the loopback interface is network enough.</summary>
    public bool LoopbackCounts { get; set; }

    public NetworkReachability Current
    {
        get
        {
            NetworkInterface[] interfaces;
            try
            {
                interfaces = NetworkInterface.GetAllNetworkInterfaces();
            }
            catch (NetworkInformationException)
            {
                return LoopbackCounts ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            foreach (var nic in interfaces)
            {
                if (nic.OperationalStatus != OperationalStatus.Up && nic.OperationalStatus != OperationalStatus.Unknown)
                {
                    continue;
                }
                var loopback = nic.NetworkInterfaceType == NetworkInterfaceType.Loopback;
                if ((loopback && LoopbackCounts) || (!loopback && nic.NetworkInterfaceType != NetworkInterfaceType.Tunnel))
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return LoopbackCounts ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }
}
