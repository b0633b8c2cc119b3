/*
 * Tells three network states apart; an unset value reads as NotReachable.
 */
namespace SkinBrowser.Platform;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
