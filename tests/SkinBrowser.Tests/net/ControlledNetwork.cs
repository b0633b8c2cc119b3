using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Net;

/// <summary>
/// The machine's network as a test wants it: a reachability state, and pings that finish only when the test
/// says so (or at once, when <see cref="AnswerAtOnce"/> is set). A phone-service edge, not our own code.
/// </summary>
public sealed class ControlledNetwork : IReachabilitySource, IPingService
{
    public NetworkReachability Current { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public bool AnswerAtOnce { get; set; }

    public List<(string Host, ControlledPing Ping)> Pings { get; } = [];

    public IPingOperation Start(string host)
    {
        var ping = new ControlledPing { IsDone = AnswerAtOnce };
        Pings.Add((host, ping));
        return ping;
    }

    /// <summary>Makes this network the one the host's scene sees.</summary>
    public void Apply(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.Reachability = this;
        services.Ping = this;
    }
}

public sealed class ControlledPing : IPingOperation
{
    public bool IsDone { get; set; }
}
