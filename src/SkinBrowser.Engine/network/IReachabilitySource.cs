namespace SkinBrowser.Platform;

/// <summary>What the machine's network interfaces say about reaching a network.</summary>
public interface IReachabilitySource
{
    NetworkReachability Current { get; }
}
